using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Testing;

/// <summary>Keys, a gamepad and a pointer the test holds, sampled at the start of each frame as the host samples its devices.</summary>
public sealed class ScriptedDevices : IInputSource
{
    public readonly HashSet<Key> Keys = new();
    public GamepadButtons Pad;
    public Vector2 Stick;
    public Vector2 Pointer = new(-50f, -50f);
    public bool PointerHeld;

    public void Sample(InputState state)
    {
        state.PointerPosition = Pointer;
        state.SetPrimary(PointerHeld);
        state.ReleaseAllKeys();
        foreach (var k in Keys)
            state.SetKey(k, true);
        state.SetGamepad(Pad, Stick);
    }

    /// <summary>Down for one frame, up for the next.</summary>
    public void Press(World world, Key key)
    {
        Keys.Add(key);
        world.Step(1f / 60f);
        Keys.Remove(key);
        world.Step(1f / 60f);
    }

    public void Press(World world, GamepadButtons button)
    {
        Pad |= button;
        world.Step(1f / 60f);
        Pad &= ~button;
        world.Step(1f / 60f);
    }
}
