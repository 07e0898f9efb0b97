using GameCore.Controls;
using GameCore.Tests.Levels;
using GameCore.UI;
using Orbitfall.Engine;

namespace GameCore.Tests.Controls;

/// <summary>The controls screen over the pause screen, driven by keys alone: rebinding with a swap, a refused key, defaults, Back.</summary>
public sealed class ControlsScreenTests
{
    private const string Tutorial1 = "Scenes/Tutorial/Tutorial1";

    private static (CampaignWorld, ScriptedDevices, ControlsScreen) OpenOverPause(Action? onClosed = null)
    {
        // With the preference store, as the application runs.
        var c = new CampaignWorld(_ => { });
        var keys = new ScriptedDevices { Pointer = new System.Numerics.Vector2(-100f, -100f) };
        c.World.InputSource = keys;
        c.StepUntilScene(Tutorial1);
        Press(c, keys, Key.Enter); // Play
        c.Step(10);
        Press(c, keys, Key.Escape); // pause
        c.Step(10);
        Assert.True(PauseReasons.IsPauseScreenUp);
        var screen = ControlsScreen.Open(c.World, onClosed);
        c.Step(2);
        return (c, keys, screen);
    }

    [Fact]
    public void A_key_that_boost_holds_moves_boost_to_taps_old_key_and_the_screen_shows_both()
    {
        var (c, keys, screen) = OpenOverPause();
        using var _ = c;
        Assert.Same(screen.RowButton(InputAction.Tap), c.World.UI.FocusedButton);

        Press(c, keys, Key.Enter);
        Assert.True(screen.IsWaiting);
        Assert.Equal(ControlsScreen.WaitingCaption, screen.RowText(InputAction.Tap));
        Press(c, keys, Key.LeftShift);

        Assert.False(screen.IsWaiting);
        Assert.Equal((Key.LeftShift, Key.Space), (c.World.Bindings[InputAction.Tap], c.World.Bindings[InputAction.Boost]));
        Assert.Equal(("Left Shift", "Space"), (screen.RowText(InputAction.Tap), screen.RowText(InputAction.Boost)));
        Assert.Equal("Boost moved to Space.", screen.Hint);
        // Written through at once: no tick, no quit needed.
        Assert.Equal((int)Key.LeftShift, new PreferenceStore(c.World.Preferences!.FilePath, new MemoryLog()).GetInt(InputBindings.TapPreference));
    }

    [Fact]
    public void Escape_while_a_row_waits_is_bound_and_does_not_close_anything()
    {
        var (c, keys, screen) = OpenOverPause();
        using var _ = c;
        Press(c, keys, Key.Down); // Boost's row
        Press(c, keys, Key.Enter);
        Press(c, keys, Key.Escape);

        Assert.True(screen.IsOpen);
        Assert.True(PauseReasons.IsPauseScreenUp);
        Assert.Equal((Key.Escape, Key.LeftShift), (c.World.Bindings[InputAction.Boost], c.World.Bindings[InputAction.Pause]));
    }

    [Fact]
    public void A_menu_key_is_refused_with_a_reason_and_Defaults_puts_every_key_back()
    {
        var (c, keys, screen) = OpenOverPause();
        using var _ = c;
        Press(c, keys, Key.Enter);
        Press(c, keys, Key.Up);
        Assert.Equal(Key.Space, c.World.Bindings[InputAction.Tap]);
        Assert.Equal("Up is kept for the menus.", screen.Hint);
        Assert.Equal("Space", screen.RowText(InputAction.Tap));

        c.World.Bindings.Rebind(InputAction.Pause, Key.P);
        c.World.UI.Focus(screen.DefaultsButton);
        Press(c, keys, Key.Enter);
        Assert.Equal(Key.Escape, c.World.Bindings[InputAction.Pause]);
        Assert.Equal("Escape", screen.RowText(InputAction.Pause));
    }

    [Fact]
    public void Escape_is_Back_it_closes_the_screen_and_leaves_the_pause_screen_up()
    {
        bool closed = false;
        var (c, keys, screen) = OpenOverPause(() => closed = true);
        using var _ = c;

        Press(c, keys, Key.Escape);

        Assert.True(closed);
        Assert.False(screen.IsOpen);
        Assert.True(PauseReasons.IsPauseScreenUp);
        // The focus is back on the pause screen, and Escape again resumes.
        Assert.Equal("Resume Button", c.World.UI.FocusedButton?.Name);
        Press(c, keys, Key.Escape);
        Assert.False(PauseReasons.IsPauseScreenUp);
    }

    private static void Press(CampaignWorld c, ScriptedDevices keys, Key key)
    {
        keys.Keys.Add(key);
        c.Step();
        keys.Keys.Remove(key);
        c.Step();
    }
}
