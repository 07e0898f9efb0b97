using GameCore.Upgrades;
using Orbitfall.Engine;

namespace GameCore.Headless;

/// <summary>
/// A newcomer who plays carelessly:
/// - goes for the planet that looks fullest once it is over <see cref="GoShare"/> full and
///   clearly fuller than its own;
/// - notices only three crossing chances in four (<see cref="MissChance"/>), and reacts to one it
///   notices <see cref="ReactionMin"/>–<see cref="ReactionMax"/> seconds after the ship comes
///   within reach of the end, so a fast ship is often past it already;
/// - never holds, except in a tutorial that teaches holding, where it holds through each pass,
///   starting just as late;
/// - picks power-ups at random;
/// - looks at the shop only every <see cref="ShopEveryMin"/>–<see cref="ShopEveryMax"/> seconds,
///   and then buys or merges only one time in two.
/// </summary>
public sealed class SloppyPlayer(int seed) : HeadlessPlayer(seed)
{
    public const float GoShare = 0.6f;
    public const float MissChance = 0.25f;
    public const float ReactionMin = 0.15f;
    public const float ReactionMax = 0.35f;
    public const float ShopEveryMin = 6f;
    public const float ShopEveryMax = 14f;

    private readonly List<Planet> _others = new();
    private bool _wasInReach;
    private double _tapAt = -1;
    private double _holdFrom = double.PositiveInfinity;
    private double _nextShop;

    public override string Name => "sloppy";

    protected override void OnSceneBegun()
    {
        _wasInReach = false;
        _tapAt = -1;
        _holdFrom = double.PositiveInfinity;
        _nextShop = Random.Range(ShopEveryMin, ShopEveryMax);
    }

    protected override void OnPassStarted()
    {
        _tapAt = -1;
        _wasInReach = false;
        _holdFrom = View.Teaches == "hold" ? Now + Random.Range(ReactionMin, ReactionMax) : double.PositiveInfinity;
    }

    protected override void Decide(out bool tap, out bool hold)
    {
        tap = hold = false;
        var current = View.Current;
        if (current is null || !View.Playing)
            return;
        if (View.Crossing)
        {
            hold = Now >= _holdFrom;
            return;
        }
        if (_tapAt >= 0 && Now >= _tapAt)
        {
            // Late or not, the finger comes down now.
            tap = true;
            _tapAt = -1;
        }
        var target = ChooseTarget(current);
        var end = target is null ? null : View.FirstStepToward(target, out _);
        bool inReach = end is not null && !View.BridgesLocked && View.InReach(end);
        if (inReach && !_wasInReach && _tapAt < 0 && Random.NextFloat() >= MissChance)
            _tapAt = Now + Random.Range(ReactionMin, ReactionMax);
        _wasInReach = inReach;
    }

    private Planet? ChooseTarget(Planet current)
    {
        View.LivePlanets(_others, current);
        Planet? fullest = null;
        float share = GoShare;
        foreach (var p in _others)
        {
            if (LevelView.SleepLeft(p) > 0f)
                continue;
            float s = LevelView.Share(p);
            if (s > share)
            {
                fullest = p;
                share = s;
            }
        }
        return fullest is not null && share > LevelView.Share(current) + 0.1f ? fullest : null;
    }

    protected override Button PickOffer(IReadOnlyList<(Button Button, UpgradeBase PowerUp)> cards) =>
        cards[Random.Next(cards.Count)].Button;

    public override void Shop()
    {
        if (Now < _nextShop || !View.Playing)
            return;
        _nextShop = Now + Random.Range(ShopEveryMin, ShopEveryMax);
        if (Random.NextFloat() < 0.5f)
            return;
        if (!Press(View.MergeButton))
            Press(View.BuyButton);
    }
}
