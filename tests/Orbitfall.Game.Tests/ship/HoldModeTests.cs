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
            devices.Set(source, Presses[i]);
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

        devices.Set("pointer", true);
        world.Step(1f / 120f);
        devices.Set("pointer", false);
        world.Step(1f / 120f);
        Assert.True(handler.Holding);
        // The key's press ends what the pointer started.
        devices.Set("key", true);
        world.Step(1f / 120f);
        Assert.False(handler.Holding);
    }

    [Fact]
    public void The_pads_A_taps_wherever_the_pointer_rests_and_the_boost_key_does_not_tap()
    {
        var (world, devices, handler) = Make(0);
        devices.Set("key", true);
        world.Step(1f / 120f);
        Assert.False(handler.Clicked);
        devices.Set("key", false);
        devices.Set("pad", true);
        world.Step(1f / 120f);
        Assert.True(handler.Clicked);
        world.Step(1f / 120f);
        Assert.False(handler.Clicked);
    }

    [Fact]
    public void A_ship_added_while_the_boost_is_toggled_on_boosts_with_the_others_and_one_press_ends_it_for_all()
    {
        var (world, devices, ship) = Make(1);
        devices.Set("pointer", true);
        world.Step(1f / 120f);
        devices.Set("pointer", false);
        world.Step(1f / 120f);
        Assert.True(ship.Holding);

        var rocket = world.CreateObject("Rocket").AddComponent<PlayerInputHandler>();
        world.Step(1f / 120f);
        Assert.True(rocket.Holding);

        devices.Set("key", true);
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
        devices.Set("pointer", true);
        world.Step(1f / 120f);
        devices.Set("pointer", false);
        world.Step(1f / 120f);
        Assert.True(ship.Holding);

        world.Scenes.LoadImmediate("level", (w, _) => ship = w.CreateObject("Ship").AddComponent<PlayerInputHandler>());
        world.Step(1f / 120f);
        Assert.False(ship.Holding);
    }

    private (World, Devices, PlayerInputHandler) Make(int holdMode)
    {
        var world = new World { Log = new MemoryLog() };
        world.Preferences = new PreferenceStore(_folder.File("preferences.json"), world.Log);
        world.Preferences.SetInt(PlayerInputHandler.HoldModePreference, holdMode);
        var devices = new Devices();
        world.InputSource = devices;
        var handler = world.CreateObject("Ship").AddComponent<PlayerInputHandler>();
        world.Step(1f / 120f);
        return (world, devices, handler);
    }

    private sealed class Devices : IInputSource
    {
        private bool _pointer, _key, _pad;

        public void Set(string source, bool down)
        {
            switch (source)
            {
                case "pointer": _pointer = down; break;
                case "key": _key = down; break;
                default: _pad = down; break;
            }
        }

        public void Sample(InputState state)
        {
            state.PointerPosition = new Vector2(270, 700);
            state.SetPrimary(_pointer);
            state.SetKey(Key.LeftShift, _key);
            state.SetGamepad(_pad ? GamepadButtons.A : GamepadButtons.None);
        }
    }
}
