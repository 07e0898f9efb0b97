using GameCore.Upgrades;
using Orbitfall.Engine;

namespace GameCore.Headless;

/// <summary>
/// A player who plays well, with a human's judgement rather than a solver's:
/// - stays on its planet while no other one is close to filling, and always finishes a planet it
///   can shoot down within <see cref="FinishSeconds"/>;
/// - leaves for the planet that would fill soonest (its time left, less the trip there) as soon as
///   that one could not wait until the ship's own planet is shot down, with
///   <see cref="SafetyMargin"/> seconds to spare (or, on a planet it cannot shoot down, once the
///   time left falls under <see cref="LeaveSlack"/> seconds), unless its own planet would fill
///   sooner still; it takes the bridges on the way, tapping on the first frame an end is in reach,
///   and keeps going until it gets there unless another planet becomes more urgent by that margin;
/// - holds while heading for the bridge to a planet in danger (time left less the trip under
///   <see cref="DangerSlack"/> seconds), and through every pass while any planet would fill
///   within that time;
/// - picks a freeze when a planet is in danger, else damage, fire rate, volley, rapid fire, mirror,
///   lightning, laser, boost speed, in that order;
/// - merges whenever two rockets of a level can be merged and it has the coins, and buys a rocket
///   whenever it has the coins and a free slot.
/// The switches <see cref="Holds"/> and <see cref="Crosses"/> turn a habit off, to show what a level
/// needs. With <see cref="QuitAfter"/> it stops deciding after that many seconds of a scene (no
/// taps, no holds, no shopping; offers answered with the first stat card, as the idle player does),
/// to show that the rest of a level still asks for something.
/// </summary>
public sealed class GoodPlayer(int seed, bool holds = true, bool crosses = true, double quitAfter = double.PositiveInfinity, string? name = null)
    : HeadlessPlayer(seed)
{
    public const float FinishSeconds = 2f;
    public const float LeaveSlack = 5f;
    public const float SafetyMargin = 2f;
    public const float DangerSlack = 8f;

    private readonly List<Planet> _others = new();
    private Planet? _headingFor;

    public bool Holds { get; } = holds;
    public bool Crosses { get; } = crosses;

    /// <summary>Seconds into each scene after which the player does nothing more.</summary>
    public double QuitAfter { get; } = quitAfter;

    private bool Quit => Now >= QuitAfter;

    public override string Name => name ?? (Holds, Crosses) switch
    {
        (true, true) => "good",
        (false, true) => "good-nohold",
        (true, false) => "good-nocross",
        _ => "good-nohold-nocross",
    };

    protected override void Decide(out bool tap, out bool hold)
    {
        tap = hold = false;
        var current = View.Current;
        if (current is null || !View.Playing || Quit)
            return;
        if (View.Crossing)
        {
            // Whatever the pass leads to, the sooner it is over the sooner the ship can get there.
            hold = Holds && AnyInDanger();
            return;
        }
        var target = ChooseTarget(current);
        if (target is null || !Crosses)
            return;
        var end = View.FirstStepToward(target, out int hops);
        if (end is null)
            return;
        hold = Holds && Slack(target, hops) < DangerSlack;
        tap = !View.BridgesLocked && View.InReach(end);
    }

    private bool AnyInDanger()
    {
        View.LivePlanets(_others);
        foreach (var p in _others)
        {
            if (LevelView.TimeToFill(p) < DangerSlack)
                return true;
        }
        return false;
    }

    /// <summary>Seconds a planet has left once the ship gets there.</summary>
    private float Slack(Planet p, int hops) => LevelView.TimeToFill(p) - View.TravelSeconds(p, hops, Holds);

    protected override void OnSceneBegun() => _headingFor = null;

    /// <summary>The planet to head for: the current one, or one in more danger.</summary>
    private Planet? ChooseTarget(Planet current)
    {
        var worst = MostUrgent(current, out float worstSlack);
        // On the way somewhere: keep going, unless another planet has clearly become more urgent.
        if (_headingFor is { } heading && LevelView.IsLive(heading) && !ReferenceEquals(heading, current))
        {
            if (worst is not null && !ReferenceEquals(worst, heading) && View.FirstStepToward(heading, out int hops) is not null
                && worstSlack < Slack(heading, hops) - SafetyMargin)
                _headingFor = worst;
            return _headingFor;
        }
        _headingFor = null;
        // Nothing to shoot here while it sleeps: better the most urgent planet awake.
        if (LevelView.SleepLeft(current) > 0f && worst is not null && LevelView.SleepLeft(worst) <= 0f)
        {
            _headingFor = worst;
            return worst;
        }
        if (View.TimeToKill(current) < FinishSeconds || worst is null)
            return current;
        // Staying is fine while the other one can wait until this one is down and the ship gets there.
        float kill = View.TimeToKill(current);
        float wait = float.IsFinite(kill) ? kill + SafetyMargin : LeaveSlack;
        if (worstSlack >= wait)
            return current;
        // Leaving a planet that would fill before the other one only trades one burst for another.
        if (LevelView.TimeToFill(current) < LevelView.TimeToFill(worst))
            return current;
        _headingFor = worst;
        return worst;
    }

    /// <summary>The reachable planet other than <paramref name="current"/> with the least time left once the ship gets there.</summary>
    private Planet? MostUrgent(Planet current, out float worstSlack)
    {
        View.LivePlanets(_others, current);
        Planet? worst = null;
        worstSlack = float.PositiveInfinity;
        foreach (var p in _others)
        {
            if (View.FirstStepToward(p, out int hops) is null)
                continue;
            // Waiting at a shielded planet wastes the fire it could put on this one.
            if (LevelView.SleepLeft(p) > View.TravelSeconds(p, hops, Holds) + SafetyMargin)
                continue;
            float slack = Slack(p, hops);
            if (slack < worstSlack)
            {
                worst = p;
                worstSlack = slack;
            }
        }
        return worst;
    }

    protected override Button PickOffer(IReadOnlyList<(Button Button, UpgradeBase PowerUp)> cards)
    {
        if (Quit)
            return base.PickOffer(cards);
        bool danger = false;
        View.LivePlanets(_others);
        foreach (var p in _others)
        {
            if (LevelView.TimeToFill(p) < DangerSlack && !ReferenceEquals(p, View.Current))
                danger = true;
        }
        Button? best = null;
        int bestRank = int.MaxValue;
        for (int i = 0; i < cards.Count; i++)
        {
            var (button, powerUp) = cards[i];
            int rank = Rank(powerUp, danger);
            if (rank < bestRank)
            {
                best = button;
                bestRank = rank;
            }
        }
        return best ?? cards[0].Button;
    }

    // Each power-up's entry says where the good player puts it; one the list does not hold comes last.
    private static int Rank(UpgradeBase powerUp, bool danger) =>
        Scenes.PowerUpCatalog.Of(powerUp) is { } entry ? danger ? entry.DangerRank : entry.Rank : 10;

    public override void Shop()
    {
        if (Quit)
            return;
        Press(View.MergeButton);
        Press(View.BuyButton);
    }
}
