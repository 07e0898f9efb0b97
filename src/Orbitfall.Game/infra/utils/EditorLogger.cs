using System.Numerics;
using Orbitfall.Engine;

namespace TarnwickGames.Utils;

/// <summary>Editor-time logging and debug drawing; in the game every call does nothing.</summary>
public static class EditorLogger
{
    public static void WriteLog(string logString) { }
    public static void WriteLog(string logString, object? obj) { }
    public static void WriteLogErr(string logString) { }
    public static void WriteLogErr(string logString, object? obj) { }
    public static void WriteLogWarning(string logString) { }
    public static void WriteLogWarning(string logString, object? obj) { }
    public static void DrawLine(Vector3 start, Vector3 end, Color4 color) { }
    public static void DrawRay(Vector3 start, Vector3 direction, Color4 color) { }
}
