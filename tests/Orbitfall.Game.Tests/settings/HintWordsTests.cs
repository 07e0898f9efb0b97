/*
 * Checks the words a hint shows once its placeholders are filled in, both through a running level
 * and by calling HintWords.Fill directly. The theory loads a level whose hint holds placeholders,
 * feeds one frame of input from one device, then reads the text back from the labels in the world.
 * The hold mode goes through the static GameSettings, so it is set before the level loads.
 */
using System.Numerics;
using GameCore.Settings;
using Orbitfall.Engine;

namespace GameCore.Tests.Settings;

// A hint says what to do with what the player holds, in the boost mode they chose.
public class HintWordsTests
{
    private const string Hint = "{Boost} to fly faster. {Tap} at the bridge end, then {boosting} while you cross.";

    [Theory]
    [InlineData("pointer", false, "Hold anywhere to fly faster. Tap at the bridge end, then hold while you cross.")]
    [InlineData("pointer", true, "Tap anywhere once to fly faster. Tap at the bridge end, then keep the boost on while you cross.")]
    [InlineData("keyboard", false, "Hold Left Shift to fly faster. Press Space at the bridge end, then hold Left Shift while you cross.")]
    [InlineData("keyboard", true, "Press Left Shift once to fly faster. Press Space at the bridge end, then keep the boost on while you cross.")]
    [InlineData("gamepad", false, "Hold A to fly faster. Press A at the bridge end, then hold A while you cross.")]
    public void The_hint_follows_the_device_last_used_and_the_boost_mode(string device, bool toggle, string shown)
    {
        var t = new Orbitfall.Game.Tests.GameTestWorld();
        var devices = new ScriptedDevices();
        t.World.InputSource = devices;
        // Written in both cases, since the setting is static and a value left by another test
        // would change the words.
        GameSettings.HoldMode = toggle ? GameSettings.HoldModeToggle : GameSettings.HoldModeHold;
        var level = Orbitfall.Game.Tests.GameTestWorld.Level(new Vector3(0, -5, 0), Orbitfall.Game.Tests.GameTestWorld.PlanetAt(0, 0));
        level.TutorialHint = Hint;
        t.Load(level);
        t.Step();

        // One frame of the device, then nothing.
        switch (device)
        {
            // Down is not one of the keys the expected text names, so the words must come from the
            // device, not from a tap or boost.
            case "keyboard":
                devices.Keys.Add(Key.Down);
                break;
            case "gamepad":
                devices.Pad = GamepadButtons.DPadDown;
                break;
            default:
                devices.PointerHeld = true;
                break;
        }
        t.Step();
        // Released before the check: the hint must stay with the device last used.
        devices.Keys.Clear();
        devices.Pad = GamepadButtons.None;
        devices.PointerHeld = false;
        t.Step();

        var labels = new List<TextLabel>();
        t.World.FindObjectsOfType(labels);
        // A hint may be spread over several labels named Hint, so their texts are joined with
        // spaces.
        Assert.Equal(shown, string.Join(" ", labels.FindAll(l => l.Name == "Hint").ConvertAll(l => l.Text)));
    }

    [Fact]
    public void A_rebound_key_is_the_one_named()
    {
        var bindings = new InputBindings();
        bindings.Rebind(InputAction.Tap, Key.J);
        Assert.Equal("Press J to start", HintWords.Fill("{Tap} to start", InputDevice.Keyboard, toggle: false, bindings));
    }
}

