namespace GameCore.Headless;

/// <summary>
/// Tells a headless run that goes nowhere from one that is only slow. Progress is anything a level
/// moves on by: a scene coming up, a screen opening or closing, a planet shot down, a crossing, a
/// level won or lost. A run that sees none of it for <see cref="Limit"/> seconds of game time
/// (unscaled, so a screen nobody answers counts) has stalled, and ends saying so rather than
/// running into its time limit, or forever.
/// </summary>
public sealed class StallWatch(double limit = StallWatch.DefaultSeconds)
{
    /// <summary>Longer than any scene of the balance report may last, so a slow scene there times out first.</summary>
    public const double DefaultSeconds = 600;

    private double _last;
    private long _mark = -1;

    public double Limit { get; } = limit > 0 && double.IsFinite(limit) ? limit : DefaultSeconds;

    /// <summary>Something moved on at <paramref name="now"/>.</summary>
    public void Progress(double now) => _last = now;

    /// <summary>
    /// Whether the run has stalled at <paramref name="now"/>. <paramref name="mark"/> sums up what can
    /// be counted each frame (planets down, crossings); a new value is progress.
    /// </summary>
    public bool Stalled(double now, long mark)
    {
        if (mark != _mark)
        {
            _mark = mark;
            _last = now;
        }
        return now - _last >= Limit;
    }
}
