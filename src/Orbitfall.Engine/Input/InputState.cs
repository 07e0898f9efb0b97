using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// The frame's input as sampled in the first phase of the frame. Pointer coordinates are in the
/// game's virtual screen (540 × 960, origin top-left, y down).
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition { get; set; }
    public bool PrimaryHeld { get; set; }
    public bool PrimaryPressed { get; set; }
    public bool PrimaryReleased { get; set; }
    public bool SpacePressed { get; set; }
    public bool EscapePressed { get; set; }

    /// <summary>Clears the one-frame flags; held state and position carry over.</summary>
    internal void BeginFrame()
    {
        PrimaryPressed = false;
        PrimaryReleased = false;
        SpacePressed = false;
        EscapePressed = false;
    }

    /// <summary>Sets the primary button's state for this frame, deriving pressed and released from the last frame.</summary>
    public void SetPrimary(bool held)
    {
        PrimaryPressed = held && !PrimaryHeld;
        PrimaryReleased = !held && PrimaryHeld;
        PrimaryHeld = held;
    }
}
