using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.Tests.Levels;

/// <summary>A pointer the test moves and presses, sampled at the start of each frame like the host's mouse.</summary>
public sealed class TestPointer : IInputSource
{
    public Vector2 Position = new(270f, 700f);
    public bool Held;

    /// <summary>Set to press Escape in the next frame.</summary>
    public bool Escape;

    /// <summary>Set to press the Escape key itself in the next frame, as the keyboard does: the pause key and the interface's back.</summary>
    public bool EscapeKey;

    /// <summary>Set to press the tap key in the next frame.</summary>
    public bool Tap;

    public void Sample(InputState state)
    {
        state.TapPressed = Tap;
        Tap = false;
        state.PointerPosition = Position;
        state.SetPrimary(Held);
        state.EscapePressed = Escape;
        Escape = false;
        state.SetKey(Key.Escape, EscapeKey);
        EscapeKey = false;
    }

    /// <summary>Presses and releases over the middle of the element's screen rectangle, a frame each.</summary>
    public void Click(World world, Component element, float dt = 1f / 120f)
    {
        var rect = element.GetComponent<UIRect>() ?? throw new InvalidOperationException($"{element.Name} has no UIRect");
        Position = rect.GetScreenRect().Center;
        Held = true;
        world.Step(dt);
        Held = false;
        world.Step(dt);
        Position = new Vector2(270f, 700f);
    }
}
