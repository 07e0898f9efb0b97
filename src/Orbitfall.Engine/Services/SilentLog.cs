namespace Orbitfall.Engine;

/// <summary>A log that drops everything; the default until the host sets a real one.</summary>
public sealed class SilentLog : ILog
{
    public static readonly SilentLog Instance = new();
    public void Info(string message) { }
    public void Warning(string message) { }
    public void Error(string message) { }
}
