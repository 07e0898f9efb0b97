using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.Tests.Controls;

/// <summary>A gamepad (and keys) the test holds and lets go, sampled at the start of each frame as the host samples its devices; the pointer never moves.</summary>
public sealed class ScriptedGamepad : IInputSource
{
    public GamepadButtons Held;
    public Vector2 Stick;
    public readonly HashSet<Key> Keys = new();

    public void Sample(InputState state)
    {
        state.PointerPosition = new Vector2(-100f, -100f);
        state.SetPrimary(false);
        state.SetGamepad(Held, Stick);
        state.ReleaseAllKeys();
        foreach (var key in Keys)
            state.SetKey(key, true);
    }
}
