namespace GameCore.Headless;

/// <summary>A blind player who holds the pointer down all the time and never taps, so never crosses by choice.</summary>
public sealed class HoldPlayer(int seed) : HeadlessPlayer(seed)
{
    public override string Name => "hold";

    protected override void Decide(out bool tap, out bool hold)
    {
        tap = false;
        hold = true;
    }
}
