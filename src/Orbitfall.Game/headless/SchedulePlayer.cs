namespace GameCore.Headless;

/// <summary>Taps and holds at listed game times; presses no screen button (a run without taps waits at the start screen).</summary>
public sealed class SchedulePlayer(HoldSchedule holds, TapSchedule taps) : HeadlessPlayer(1)
{
    public override string Name => "schedule";

    public override bool AnswersScreens => false;

    protected override void Decide(out bool tap, out bool hold)
    {
        hold = holds.IsHeld(Now);
        tap = taps.TapsBetween(Now, Now + HeadlessRun.FrameTime);
    }
}
