using System.Collections.Concurrent;
using Orbitfall.Engine;

namespace TarnwickGames.Utils;

/// <summary>Small static helpers of the studio's utility library.</summary>
public static partial class Helpers
{
    // Worlds on several threads (tests side by side, the proof workers) share the waits.
    private static readonly ConcurrentDictionary<float, WaitForSeconds> WaitDictionary = new();

    /// <summary>One cached wait per exact number of seconds, so repeating routines allocate nothing.</summary>
    public static WaitForSeconds GetWait(float time) => WaitDictionary.GetOrAdd(time, static t => new WaitForSeconds(t));

    /// <summary>Whether the pointer is over at least one interface element that blocks it: the interface's answer for the frame.</summary>
    public static bool IsOverUI()
    {
        // Called with no component at hand, as the design has it: the world this thread runs.
        var world = World.Current;
        return world is not null && world.UI.IsPointerOverUIThisFrame;
    }
}
