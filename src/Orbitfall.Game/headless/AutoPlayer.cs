namespace GameCore.Headless;

/// <summary>
/// The perfect tapper: taps on the first frame the ship can cross to a planet other than the one it
/// left last. Never shops; takes the first stat power-up offered. Holds only as scheduled
/// (<c>--taps auto --hold ...</c>); the profile itself never holds.
/// </summary>
public sealed class AutoPlayer(int seed, HoldSchedule? holds = null) : HeadlessPlayer(seed)
{
    private GameCore.Planet? _current;
    private GameCore.Planet? _lastLeft;

    public override string Name => "auto";

    protected override void OnSceneBegun() => _current = _lastLeft = null;

    protected override void OnPassStarted()
    {
        _lastLeft = _current;
        _current = View.Current;
    }

    protected override void Decide(out bool tap, out bool hold)
    {
        hold = holds?.IsHeld(Now) ?? false;
        tap = false;
        var planet = View.Current;
        if (planet is null || View.BridgesLocked)
            return;
        _current ??= planet;
        var others = Others;
        View.LivePlanets(others, planet);
        foreach (var other in others)
        {
            if (ReferenceEquals(other, _lastLeft))
                continue;
            if (View.EndToward(planet, other) is { } end && View.InReach(end))
            {
                tap = true;
                return;
            }
        }
    }

    private List<GameCore.Planet> Others { get; } = new();
}
