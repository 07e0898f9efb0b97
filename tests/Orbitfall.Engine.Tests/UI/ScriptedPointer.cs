using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.UI;

/// <summary>A pointer the test moves and holds; sampled at the start of every frame like the host's mouse.</summary>
public sealed class ScriptedPointer : IInputSource
{
    public Vector2 Position;
    public bool Held;

    /// <summary>The button went down and up again since the last frame (for the next frame only).</summary>
    public bool PressedBetween;

    public void Sample(InputState state)
    {
        state.PointerPosition = Position;
        state.SetPrimary(Held, PressedBetween);
        PressedBetween = false;
    }

    /// <summary>A press and its release that both came between two frames.</summary>
    public void ClickBetweenFrames(World world, float x, float y)
    {
        Position = new Vector2(x, y);
        PressedBetween = true;
        world.Step(1f / 60f);
    }

    public void Press(World world, float x, float y)
    {
        Position = new Vector2(x, y);
        Held = true;
        world.Step(1f / 60f);
    }

    public void MoveTo(World world, float x, float y)
    {
        Position = new Vector2(x, y);
        world.Step(1f / 60f);
    }

    public void Release(World world, float x, float y)
    {
        Position = new Vector2(x, y);
        Held = false;
        world.Step(1f / 60f);
    }
}
