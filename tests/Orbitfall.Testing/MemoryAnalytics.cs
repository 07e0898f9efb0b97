using Orbitfall.Engine;

namespace Orbitfall.Testing;

/// <summary>Records each event name, in order, for tests.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    private readonly List<string> _events = new();

    public IReadOnlyList<string> Events => _events;

    public void Report(string eventName) => _events.Add(eventName);

    public void Clear() => _events.Clear();
}
