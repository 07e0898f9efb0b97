using GameCore.Tests.Levels;
using GameCore.UI;
using Orbitfall.Engine;

namespace GameCore.Tests.Controls;

/// <summary>
/// The game from its boot scene played with a gamepad alone: the start screen, the three tutorials,
/// the offers and the end screens, into the first level, its fail screen and its retry. The driver
/// presses A on whatever the focus shows, and otherwise plays: A held to boost, let go and pressed
/// again every few frames to tap.
/// </summary>
public sealed class GamepadCampaignTests
{
    private const string Tutorial1 = "Scenes/Tutorial/Tutorial1";
    private const string Level01 = "Scenes/Levels/Level01";

    [Fact]
    public void A_gamepad_alone_plays_from_the_start_screen_through_the_tutorials_into_the_first_level()
    {
        using var c = new CampaignWorld();
        var pad = new ScriptedDevices { Pointer = new System.Numerics.Vector2(-100f, -100f) };
        c.World.InputSource = pad;
        var clicked = new List<string>();
        c.World.UI.ButtonClicked += b => clicked.Add(b.Name);
        c.StepUntilScene(Tutorial1);

        // The start screen's Play has the focus, shown, before anything is pressed.
        c.Step(2);
        Assert.True(c.World.UI.IsFocusShown);
        Assert.Equal("Start Button", c.World.UI.FocusedButton?.Name);

        bool triedDirections = false;
        int frame = 0;
        c.StepUntil(() =>
        {
            frame++;
            var ui = c.World.UI;
            if (ui.IsFocusShown && ui.FocusedButton is { IsInitialFocus: true } screenButton)
            {
                // A screen: on the first offer, step down and back up before picking.
                if (!triedDirections && c.World.FindObjectOfType<GameCore.Upgrades.UpgradePanelController>() is { IsShown: true })
                {
                    var first = screenButton;
                    Tap(c, pad, GamepadButtons.DPadDown);
                    Assert.NotSame(first, ui.FocusedButton);
                    Tap(c, pad, GamepadButtons.DPadUp);
                    Assert.Same(first, ui.FocusedButton);
                    triedDirections = true;
                }
                Tap(c, pad, GamepadButtons.A);
                return c.ScenePath == Level01;
            }
            // Play: boost with A held, and tap by letting it go for a frame every 18 frames.
            pad.Pad = frame % 18 == 0 ? GamepadButtons.None : GamepadButtons.A;
            return c.ScenePath == Level01;
        }, seconds: 240, what: "the first level");

        Assert.Contains("Start Button", clicked);
        Assert.True(triedDirections, "no offer came up on the way");
        Assert.Contains(clicked, n => n.StartsWith("Next", StringComparison.Ordinal));
        Assert.Equal(3, clicked.Count(n => n == "Next Button"));

        // Left alone (offers answered), the first level's far planet bursts: the fail screen's Try
        // again takes the focus and A retries.
        pad.Pad = GamepadButtons.None;
        c.Step(2);
        c.StepUntil(() =>
        {
            var ui = c.World.UI;
            if (!ui.IsFocusShown || ui.FocusedButton is not { IsInitialFocus: true } button)
                return false;
            if (button.Name == "Try again Button")
                return true;
            Tap(c, pad, GamepadButtons.A);
            return false;
        }, seconds: 90, what: "the fail screen");
        int scenes = c.World.Scenes.ScenesLoaded;
        Tap(c, pad, GamepadButtons.A);
        c.StepUntil(() => c.World.Scenes.ScenesLoaded > scenes, what: "the retry");
        Assert.Equal(Level01, c.ScenePath);
    }

    [Fact]
    public void Start_pauses_and_B_resumes_and_the_pad_does_nothing_to_the_ship_behind_the_pause_screen()
    {
        using var c = new CampaignWorld();
        var pad = new ScriptedDevices { Pointer = new System.Numerics.Vector2(-100f, -100f) };
        c.World.InputSource = pad;
        c.StepUntilScene(Tutorial1);
        c.Step(2);
        Tap(c, pad, GamepadButtons.A);
        c.Step(30);
        Assert.False(PauseReasons.IsPauseScreenUp);
        // In play, A is the ship's: no focus shows.
        Assert.False(c.World.UI.IsFocusShown);

        Tap(c, pad, GamepadButtons.Start);
        c.Step(2);
        Assert.True(PauseReasons.IsPauseScreenUp);
        Assert.Equal("Resume Button", c.World.UI.FocusedButton?.Name);
        pad.Pad = GamepadButtons.B;
        c.Step();
        pad.Pad = GamepadButtons.None;
        c.Step();
        Assert.False(PauseReasons.IsPauseScreenUp);
    }

    private static void Tap(CampaignWorld c, ScriptedDevices pad, GamepadButtons button)
    {
        pad.Pad = button;
        c.Step();
        pad.Pad = GamepadButtons.None;
        c.Step();
    }
}
