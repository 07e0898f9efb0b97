using Orbitfall.Engine;

namespace Orbitfall.Testing;

/// <summary>Keeps every line in memory, in order, so tests can check what was reported.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> _entries = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    public void Info(string message) => _entries.Add((LogLevel.Info, message));
    public void Warning(string message) => _entries.Add((LogLevel.Warning, message));
    public void Error(string message) => _entries.Add((LogLevel.Error, message));

    public void Clear() => _entries.Clear();
}
