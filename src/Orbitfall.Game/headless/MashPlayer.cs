namespace GameCore.Headless;

/// <summary>
/// A blind player: taps every <see cref="Interval"/> seconds without looking, on a phase drawn from
/// its seed, and (as "mash-hold") holds all the time as well. Never shops; answers an offer with the
/// first stat card. A level it wins is one that a press anywhere, at any time, wins.
/// </summary>
public sealed class MashPlayer : HeadlessPlayer
{
    public const double Interval = 0.25;

    private readonly bool _holds;
    private readonly double _phase;

    public MashPlayer(int seed, bool holds)
        : base(seed)
    {
        _holds = holds;
        _phase = Random.Range(0f, (float)Interval);
    }

    public override string Name => _holds ? "mash-hold" : "mash";

    protected override void Decide(out bool tap, out bool hold)
    {
        hold = _holds;
        // The tap whose time falls in this frame [Now, Now + frame).
        double k = Math.Ceiling((Now - _phase) / Interval);
        tap = _phase + k * Interval < Now + HeadlessRun.FrameTime;
    }
}
