using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Orbitfall.Engine;

namespace Orbitfall.Desktop;

/// <summary>
/// Mouse and keyboard into the engine's input state. The left mouse button is the primary pointer
/// (SDL turns touches into mouse events, so touch screens work too); its position goes through
/// the letterbox into virtual-screen pixels. Space and Escape count on the frame they go down.
/// </summary>
public sealed class MonoGameInput : IInputSource
{
    private bool _spaceWasDown;
    private bool _escapeWasDown;

    /// <summary>Set by the host whenever the window size changes.</summary>
    public Letterbox Letterbox { get; set; }

    public void Sample(InputState state)
    {
        var mouse = Mouse.GetState();
        state.PointerPosition = Letterbox.ToVirtual(new Vector2(mouse.X, mouse.Y));
        state.SetPrimary(mouse.LeftButton == ButtonState.Pressed);

        var keys = Keyboard.GetState();
        bool space = keys.IsKeyDown(Keys.Space);
        bool escape = keys.IsKeyDown(Keys.Escape);
        state.SpacePressed = space && !_spaceWasDown;
        state.EscapePressed = escape && !_escapeWasDown;
        _spaceWasDown = space;
        _escapeWasDown = escape;
    }
}
