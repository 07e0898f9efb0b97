using GameCore.Upgrades;
using Orbitfall.Engine;

namespace GameCore.Headless;

/// <summary>
/// Does nothing in play: never taps, never holds, never shops. It presses the screens' buttons (the
/// start and end screens, and the first card of an offer) only so that a whole-game run goes on.
/// </summary>
public sealed class IdlePlayer(int seed) : HeadlessPlayer(seed)
{
    public override string Name => "idle";

    protected override void Decide(out bool tap, out bool hold) => tap = hold = false;

    protected override Button PickOffer(List<(Button Button, UpgradeBase PowerUp)> cards) => cards[0].Button;
}
