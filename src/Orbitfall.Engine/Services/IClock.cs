using System.Diagnostics;

namespace Orbitfall.Engine;

/// <summary>Wall-clock time for waits that ignore the time scale. Tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    long ElapsedMilliseconds { get; }
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public long ElapsedMilliseconds => _watch.ElapsedMilliseconds;
}

public sealed class ManualClock : IClock
{
    public long ElapsedMilliseconds { get; set; }
    public void Advance(long milliseconds) => ElapsedMilliseconds += milliseconds;
}
