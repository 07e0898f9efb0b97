using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Orbitfall.Engine;
using NVector2 = System.Numerics.Vector2;

namespace Orbitfall.Desktop;

/// <summary>
/// Mouse, keyboard and the first gamepad into the engine's input state. The left mouse button is the
/// primary pointer (SDL turns touches into mouse events, so touch screens work too); its position
/// goes through the letterbox into virtual-screen pixels. Every key held is handed over as its code
/// (the engine's key codes are MonoGame's), and the pad's buttons and left stick as they are; what
/// they do is decided by the engine's bindings.
/// </summary>
public sealed class MonoGameInput : IInputSource
{
    /// <summary>Set by the host whenever the window size changes.</summary>
    public Letterbox Letterbox { get; set; }

    // Set up at the first frame, once SDL is running.
    private bool? _watching;

    public void Sample(InputState state)
    {
        if (!SdlInfo.TryGetMouseState(out int x, out int y, out bool left))
        {
            var mouse = Mouse.GetState();
            (x, y, left) = (mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed);
        }
        state.PointerPosition = Letterbox.ToVirtual(new NVector2(x, y));
        _watching ??= SdlInfo.WatchPresses();
        state.SetPrimary(left, _watching == true && SdlInfo.TakeLeftPresses() > 0);

        // A bit test per code: no allocation, and no limit on the keys held at once.
        var keys = Keyboard.GetState();
        for (int code = 1; code < 256; code++)
            state.SetKey((Key)code, keys.IsKeyDown((Keys)code));

        var pad = GamePad.GetState(PlayerIndex.One);
        if (!pad.IsConnected)
        {
            state.SetGamepad(GamepadButtons.None);
            return;
        }
        state.SetGamepad(Buttons(pad), new NVector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y));
    }

    private static GamepadButtons Buttons(GamePadState pad)
    {
        var held = GamepadButtons.None;
        if (pad.Buttons.A == ButtonState.Pressed) held |= GamepadButtons.A;
        if (pad.Buttons.B == ButtonState.Pressed) held |= GamepadButtons.B;
        if (pad.Buttons.X == ButtonState.Pressed) held |= GamepadButtons.X;
        if (pad.Buttons.Y == ButtonState.Pressed) held |= GamepadButtons.Y;
        if (pad.Buttons.Start == ButtonState.Pressed) held |= GamepadButtons.Start;
        if (pad.Buttons.Back == ButtonState.Pressed) held |= GamepadButtons.Back;
        if (pad.DPad.Up == ButtonState.Pressed) held |= GamepadButtons.DPadUp;
        if (pad.DPad.Down == ButtonState.Pressed) held |= GamepadButtons.DPadDown;
        if (pad.DPad.Left == ButtonState.Pressed) held |= GamepadButtons.DPadLeft;
        if (pad.DPad.Right == ButtonState.Pressed) held |= GamepadButtons.DPadRight;
        return held;
    }
}
