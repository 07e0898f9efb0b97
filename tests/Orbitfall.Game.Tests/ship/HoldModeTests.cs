using System.Numerics;
using GameCore;
using GameCore.Player;
using Orbitfall.Engine;
using Orbitfall.Testing;

namespace Orbitfall.Game.Tests.ship;

/// <summary>
/// The boost from each source (the pointer, the boost key, the pad's A) in hold mode and in toggle
/// mode (one press starts it, the next ends it), read from the preference the settings write.
/// </summary>
public sealed class HoldModeTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _folder.Dispose();
    }

    // Frames: down, held, up, idle, down, up.
    private static readonly bool[] Presses = { true, true, false, false, true, false };

    [Theory]
    [InlineData("pointer", 0, new[] { true, true, false, false, true, false })]
    [InlineData("key", 0, new[] { true, true, false, false, true, false })]
    [InlineData("pad", 0, new[] { true, true, false, false, true, false })]
    [InlineData("pointer", 1, new[] { true, true, true, true, false, false })]
    [InlineData("key", 1, new[] { true, true, true, true, false, false })]
    [InlineData("pad", 1, new[] { true, true, true, true, false, false })]
    public void Holding_follows_the_hold_mode(string source, int holdMode, bool[] expected)
    {
        var (world, devices, handler) = Make(holdMode);
        var seen = new bool[Presses.Length];
        for (int i = 0; i < Presses.Length; i++)
        {
            Set(devices, source, Presses[i]);
            world.Step(1f / 120f);
            seen[i] = handler.Holding;
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Switching_to_toggle_mode_applies_at_once_and_a_pointer_press_and_the_key_toggle_the_same_boost()
    {
        var (world, devices, handler) = Make(0);
        world.Preferences!.SetInt(PlayerInputHandler.HoldModePreference, PlayerInputHandler.HoldModeToggle);

        Set(devices, "pointer", true);
        world.Step(1f / 120f);
        Set(devices, "pointer", false);
        world.Step(1f / 120f);
        Assert.True(handler.Holding);
        // The key's press ends what the pointer started.
        Set(devices, "key", true);
        world.Step(1f / 120f);
        Assert.False(handler.Holding);
    }

    [Fact]
    public void The_pads_A_taps_wherever_the_pointer_rests_and_the_boost_key_does_not_tap()
    {
        var (world, devices, handler) = Make(0);
        Set(devices, "key", true);
        world.Step(1f / 120f);
        Assert.False(handler.Clicked);
        Set(devices, "key", false);
        Set(devices, "pad", true);
        world.Step(1f / 120f);
        Assert.True(handler.Clicked);
        world.Step(1f / 120f);
        Assert.False(handler.Clicked);
    }

    [Fact]
    public void A_ship_added_while_the_boost_is_toggled_on_boosts_with_the_others_and_one_press_ends_it_for_all()
    {
        var (world, devices, ship) = Make(1);
        Set(devices, "pointer", true);
        world.Step(1f / 120f);
        Set(devices, "pointer", false);
        world.Step(1f / 120f);
        Assert.True(ship.Holding);

        var rocket = world.CreateObject("Rocket").AddComponent<PlayerInputHandler>();
        world.Step(1f / 120f);
        Assert.True(rocket.Holding);

        Set(devices, "key", true);
        world.Step(1f / 120f);
        Assert.False(ship.Holding);
        Assert.False(rocket.Holding);
    }

    [Fact]
    public void A_level_loaded_again_starts_with_the_boost_off_though_it_was_toggled_on()
    {
        var (world, devices, _) = Make(1);
        PlayerInputHandler ship = null!;
        world.Scenes.LoadImmediate("level", (w, _) => ship = w.CreateObject("Ship").AddComponent<PlayerInputHandler>());
        Set(devices, "pointer", true);
        world.Step(1f / 120f);
        Set(devices, "pointer", false);
        world.Step(1f / 120f);
        Assert.True(ship.Holding);

        world.Scenes.LoadImmediate("level", (w, _) => ship = w.CreateObject("Ship").AddComponent<PlayerInputHandler>());
        world.Step(1f / 120f);
        Assert.False(ship.Holding);
    }

    private (World, ScriptedDevices, PlayerInputHandler) Make(int holdMode)
    {
        var world = new World { Log = new MemoryLog() };
        world.Preferences = new PreferenceStore(_folder.File("preferences.json"), world.Log);
        world.Preferences.SetInt(PlayerInputHandler.HoldModePreference, holdMode);
        var devices = new ScriptedDevices { Pointer = new Vector2(270, 700) };
        world.InputSource = devices;
        var handler = world.CreateObject("Ship").AddComponent<PlayerInputHandler>();
        world.Step(1f / 120f);
        return (world, devices, handler);
    }

    // The pointer, the boost key or the pad's A, each the device of the hold it names.
    private static void Set(ScriptedDevices devices, string source, bool down)
    {
        switch (source)
        {
            case "pointer": devices.PointerHeld = down; break;
            case "key" when down: devices.Keys.Add(Key.LeftShift); break;
            case "key": devices.Keys.Remove(Key.LeftShift); break;
            default: devices.Pad = down ? GamepadButtons.A : GamepadButtons.None; break;
        }
    }
}
