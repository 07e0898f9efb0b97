using Orbitfall.Engine;

namespace GameCore.Player;

/// <summary>
/// Publishes the frame's input as three flags that movement and bridge crossing read: the pointer,
/// the tap and boost keys and the gamepad alike, read once per frame for every ship of the scene
/// (<see cref="ShipInput"/>). In hold mode the boost lasts while the pointer, the boost key or the
/// pad's A is held; in toggle mode (preference <see cref="HoldModePreference"/> = 1) one press starts
/// it and the next ends it.
/// </summary>
public sealed class PlayerInputHandler : Component
{
    /// <summary>The preference that chooses hold (0, the default) or toggle (1).</summary>
    public const string HoldModePreference = "HoldMode";

    public const int HoldModeHold = 0;
    public const int HoldModeToggle = 1;

    private ShipInput? _shared;

    /// <summary>A press (primary button, the tap key or the pad's A) this frame outside the interface.</summary>
    public bool Clicked { get; private set; }

    /// <summary>The primary button or the boost went up this frame.</summary>
    public bool Released { get; private set; }

    /// <summary>The boost is on: the primary button held (a hold that began, or moved, outside the interface), the boost key or the pad's A held; in toggle mode, switched on.</summary>
    public bool Holding { get; private set; }

    protected override void OnUpdate(float deltaTime)
    {
        var shared = _shared ??= ShipInput.For(SceneObject);
        shared.Read(World);
        Clicked = shared.Clicked;
        Released = shared.Released;
        Holding = shared.Holding;
    }
}
