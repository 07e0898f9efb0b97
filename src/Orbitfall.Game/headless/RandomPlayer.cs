using GameCore.Upgrades;
using Orbitfall.Engine;

namespace GameCore.Headless;

/// <summary>
/// A blind player who presses at random: taps come <see cref="MeanTapGap"/> seconds apart on
/// average (a Poisson stream), and the pointer is held in spells that start and end at random,
/// about <see cref="MeanSpell"/> seconds each. Never shops; picks power-ups at random.
/// </summary>
public sealed class RandomPlayer(int seed) : HeadlessPlayer(seed)
{
    public const float MeanTapGap = 1f;
    public const float MeanSpell = 2f;

    private double _nextTap;
    private double _nextToggle;
    private bool _holding;

    public override string Name => "random";

    protected override void OnSceneBegun()
    {
        _holding = false;
        _nextTap = Exponential(MeanTapGap);
        _nextToggle = Exponential(MeanSpell);
    }

    protected override void Decide(out bool tap, out bool hold)
    {
        tap = false;
        if (Now >= _nextTap)
        {
            tap = true;
            _nextTap = Now + Exponential(MeanTapGap);
        }
        if (Now >= _nextToggle)
        {
            _holding = !_holding;
            _nextToggle = Now + Exponential(MeanSpell);
        }
        hold = _holding;
    }

    private double Exponential(float mean) => -mean * Math.Log(1.0 - Random.NextFloat());

    protected override Button PickOffer(IReadOnlyList<(Button Button, UpgradeBase PowerUp)> cards) =>
        cards[Random.Next(cards.Count)].Button;
}
