namespace GameCore.Headless;

/// <summary>
/// Does nothing in play: never taps, never holds, never shops. It presses the screens' buttons only
/// so that a whole-game run goes on: the start and end screens', and an offer's first stat card
/// (else its first card), the answer that chooses least: a stat only strengthens the ship's own
/// fire, where a strike would be a decision of its own.
/// </summary>
public sealed class IdlePlayer(int seed) : HeadlessPlayer(seed)
{
    public override string Name => "idle";

    protected override void Decide(out bool tap, out bool hold) => tap = hold = false;
}
