namespace GameCore.Headless;

/// <summary>
/// Taps and holds at listed game times. It answers the screens as every player does (an offer with
/// its first stat card, the start and end screens with their main button), so a whole-game run goes on.
/// </summary>
public sealed class SchedulePlayer(HoldSchedule holds, TapSchedule taps) : HeadlessPlayer(1)
{
    public override string Name => "schedule";

    protected override void Decide(out bool tap, out bool hold)
    {
        hold = holds.IsHeld(Now);
        tap = taps.TapsBetween(Now, Now + HeadlessRun.FrameTime);
    }
}
