using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.UI;

/// <summary>A pointer the test moves and holds; sampled at the start of every frame like the host's mouse.</summary>
public sealed class ScriptedPointer : IInputSource
{
    public Vector2 Position;
    public bool Held;

    public void Sample(InputState state)
    {
        state.PointerPosition = Position;
        state.SetPrimary(Held);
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
