using System.Numerics;

namespace Orbitfall.Engine.Tests.Input;

/// <summary>Devices into actions: the bound keys, the pad's A for tap and boost, Start, the stick's steps, Enter against Alt+Enter.</summary>
public sealed class InputMappingTests
{
    private readonly World _world = new();
    private readonly ScriptedDevices _devices = new();

    public InputMappingTests() => _world.InputSource = _devices;

    private InputState Step()
    {
        _world.Step(1f / 60f);
        return _world.Input;
    }

    [Fact]
    public void The_boost_key_holds_like_the_pointer_pressed_on_its_first_frame_and_released_on_its_last()
    {
        _devices.Keys.Add(Key.LeftShift);
        var down = Step();
        Assert.True(down.BoostHeld && down.BoostPressed && !down.BoostReleased);
        var held = Step();
        Assert.True(held.BoostHeld && !held.BoostPressed);
        _devices.Keys.Remove(Key.LeftShift);
        var up = Step();
        Assert.True(!up.BoostHeld && up.BoostReleased);
    }

    [Fact]
    public void A_rebound_key_acts_and_the_old_one_does_not()
    {
        _world.Bindings.Rebind(InputAction.Tap, Key.J);
        _devices.Keys.Add(Key.Space);
        Assert.False(Step().TapPressed);
        _devices.Keys.Add(Key.J);
        Assert.True(Step().TapPressed);
        // Held: one press, not one a frame.
        Assert.False(Step().TapPressed);
    }

    [Fact]
    public void The_right_Shift_boosts_too_and_letting_go_of_one_Shift_while_the_other_is_held_keeps_the_boost()
    {
        _devices.Keys.Add(Key.RightShift);
        Assert.True(Step().BoostPressed);
        _devices.Keys.Add(Key.LeftShift);
        _devices.Keys.Remove(Key.RightShift);
        var s = Step();
        Assert.True(s.BoostHeld && !s.BoostReleased && !s.BoostPressed);
    }

    [Fact]
    public void In_play_the_pads_A_taps_once_and_boosts_while_held_and_Start_pauses()
    {
        _devices.Pad = GamepadButtons.A;
        var down = Step();
        Assert.True(down.GamepadTapPressed && down.BoostHeld && !down.SubmitPressed);
        var held = Step();
        Assert.True(!held.GamepadTapPressed && held.BoostHeld);
        _devices.Pad = GamepadButtons.Start;
        var start = Step();
        Assert.True(start.PausePressed && start.BoostReleased);
    }

    [Fact]
    public void Enter_submits_but_Alt_Enter_is_the_full_screen_key()
    {
        _devices.Keys.Add(Key.Enter);
        Assert.True(Step().SubmitPressed);
        _devices.Keys.Clear();
        Step();
        _devices.Keys.Add(Key.LeftAlt);
        _devices.Keys.Add(Key.Enter);
        Assert.False(Step().SubmitPressed);
    }

    // Past half way the stick steps once; it must come back under the lower mark before it steps again.
    [Theory]
    [InlineData(new[] { 0.6f, 0.9f, 0.4f, 0.7f }, 1)]
    [InlineData(new[] { 0.6f, 0.2f, 0.7f }, 2)]
    [InlineData(new[] { 0.45f, 0.49f }, 0)]
    public void The_stick_steps_once_per_push(float[] pushes, int steps)
    {
        int seen = 0;
        foreach (float x in pushes)
        {
            _devices.Stick = new Vector2(x, 0f);
            if (Step().Navigate == NavigateDirection.Right)
                seen++;
        }
        Assert.Equal(steps, seen);
    }

    [Theory]
    [InlineData(Key.Up, GamepadButtons.DPadUp, NavigateDirection.Up)]
    [InlineData(Key.Down, GamepadButtons.DPadDown, NavigateDirection.Down)]
    [InlineData(Key.Left, GamepadButtons.DPadLeft, NavigateDirection.Left)]
    [InlineData(Key.Right, GamepadButtons.DPadRight, NavigateDirection.Right)]
    public void Arrows_and_the_D_pad_navigate(Key key, GamepadButtons pad, NavigateDirection expected)
    {
        _devices.Keys.Add(key);
        Assert.Equal(expected, Step().Navigate);
        _devices.Keys.Clear();
        Step();
        _devices.Pad = pad;
        Assert.Equal(expected, Step().Navigate);
    }
}
