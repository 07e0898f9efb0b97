using GameCore;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.core;

public class PauseReasonsTests
{
    // Steps, in order: "+Reason" sets one, "-Reason" clears one, "resume" is the player's resume
    // (pause screen, Escape), "start" a level starting (the launch or the start button), "won" and
    // "lost" a level ending.
    private static void Run(GameTestWorld t, string steps)
    {
        foreach (string step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "resume":
                    PauseReasons.Resume();
                    break;
                case "start":
                    GameManager.LevelStart();
                    break;
                case "won":
                    GameManager.LevelSuccess();
                    break;
                case "lost":
                    GameManager.LevelFail();
                    break;
                default:
                    var reason = Enum.Parse<PauseReason>(step[1..]);
                    if (step[0] == '+')
                        PauseReasons.Set(reason);
                    else
                        PauseReasons.Clear(reason);
                    break;
            }
        }
    }

    [Theory]
    [InlineData("", 1f, false)]
    [InlineData("+Player", 0f, true)]
    [InlineData("+Player resume", 1f, false)]
    // The player's own pause outlasts an offer, in either order.
    [InlineData("+Offer +Player -Offer", 0f, true)]
    [InlineData("+Player +Offer -Offer", 0f, true)]
    [InlineData("+Player +Offer -Offer resume", 1f, false)]
    // Resuming lifts the player's pause only: the offer still waits for its pick.
    [InlineData("+Offer +Player resume", 0f, false)]
    [InlineData("+Offer +Player resume -Offer", 1f, false)]
    // Reasons are a set: an offer opened twice is closed once.
    [InlineData("+Offer +Offer -Offer", 1f, false)]
    // The start screen holds the launched level until its button starts it again.
    [InlineData("start +StartScreen", 0f, false)]
    [InlineData("start +StartScreen start", 1f, false)]
    // An ended level stays paused behind its end screen: an offer closing or a resume does not lift it.
    [InlineData("start won", 0f, false)]
    [InlineData("start lost -Offer", 0f, false)]
    [InlineData("start won +Player resume", 0f, false)]
    // The next level starts without anything of the last one, the player's pause and a fade included.
    [InlineData("+Player +Offer won +SceneChange start", 1f, false)]
    // A lost focus is lifted by the player's resume only: not by the focus coming back (nothing is
    // done then), not by a new level, not by the offer closing or the player's own pause ending.
    [InlineData("+FocusLoss", 0f, true)]
    [InlineData("+FocusLoss start", 0f, true)]
    [InlineData("+FocusLoss +Offer -Offer", 0f, true)]
    [InlineData("+FocusLoss +Player -Player", 0f, true)]
    [InlineData("+FocusLoss start resume", 1f, false)]
    [InlineData("+Offer +FocusLoss resume", 0f, false)]
    [InlineData("+Player +FocusLoss resume", 1f, false)]
    // A level fading out stands still until the next one starts.
    [InlineData("+SceneChange resume", 0f, false)]
    [InlineData("+SceneChange -Offer start", 1f, false)]
    public void The_time_scale_is_zero_while_any_reason_holds(string steps, float timeScale, bool pauseScreenUp)
    {
        var t = new GameTestWorld();
        Run(t, steps);
        Assert.Equal(timeScale, t.World.Time.TimeScale);
        Assert.Equal(timeScale == 0f, PauseReasons.IsPaused);
        Assert.Equal(pauseScreenUp, PauseReasons.IsPauseScreenUp);
    }

    [Fact]
    public void Every_change_of_a_reason_writes_the_time_scale_and_only_a_change_of_the_set_is_announced()
    {
        var t = new GameTestWorld();
        int changes = 0;
        PauseReasons.Changed += () => changes++;

        t.World.Time.TimeScale = 0f; // written by hand, say by a tool
        PauseReasons.Clear(PauseReason.Offer);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.Equal(0, changes);

        PauseReasons.Set(PauseReason.Player);
        PauseReasons.Set(PauseReason.Player);
        Assert.Equal(1, changes);
        PauseReasons.Set(PauseReason.Offer);
        PauseReasons.Clear(PauseReason.Player | PauseReason.Offer);
        Assert.Equal(3, changes);
        Assert.Equal(PauseReason.None, PauseReasons.Held);
    }

    [Fact]
    public void A_new_world_starts_with_no_reason_held()
    {
        var first = new World();
        PauseReasons.Set(PauseReason.Player | PauseReason.FocusLoss);
        Assert.Equal(0f, first.Time.TimeScale);

        var second = new World();
        Assert.Equal(PauseReason.None, PauseReasons.Held);
        PauseReasons.Set(PauseReason.Offer);
        Assert.Equal(0f, second.Time.TimeScale);
        PauseReasons.Clear(PauseReason.Offer);
        Assert.Equal(1f, second.Time.TimeScale);
    }
}
