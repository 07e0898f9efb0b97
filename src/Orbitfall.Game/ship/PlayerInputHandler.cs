using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Player;

/// <summary>
/// Reads the frame's input once into three flags that movement and bridge crossing read: the
/// pointer, the tap and boost keys and the gamepad alike. In hold mode the boost lasts while the
/// pointer, the boost key or the pad's A is held; in toggle mode (preference <see cref="HoldModePreference"/>
/// = 1) one press starts it and the next ends it.
/// </summary>
public sealed class PlayerInputHandler : Component
{
    /// <summary>The preference that chooses hold (0, the default) or toggle (1).</summary>
    public const string HoldModePreference = "HoldMode";

    public const int HoldModeHold = 0;
    public const int HoldModeToggle = 1;

    private bool _pointerHolding;
    private bool _toggled;

    /// <summary>A press (primary button, the tap key or the pad's A) this frame outside the interface.</summary>
    public bool Clicked { get; private set; }

    /// <summary>The primary button or the boost went up this frame.</summary>
    public bool Released { get; private set; }

    /// <summary>The boost is on: the primary button held (a hold that began, or moved, outside the interface), the boost key or the pad's A held; in toggle mode, switched on.</summary>
    public bool Holding { get; private set; }

    protected internal override void OnUpdate(float deltaTime)
    {
        var input = World.Input;
        // Behind the pause screen the ship takes nothing, not even a tap on the space key.
        if (PauseReasons.IsPauseScreenUp)
        {
            Clicked = false;
            Holding = false;
            Released = input.PrimaryReleased || input.BoostReleased;
            return;
        }
        bool overUi = (input.PrimaryHeld || input.PrimaryPressed || input.TapPressed) && Helpers.IsOverUI();

        // A hold over a button does not count until the pointer leaves the interface; one that began
        // outside keeps counting while the pointer passes over an element.
        if (!input.PrimaryHeld)
            _pointerHolding = false;
        else if (!overUi)
            _pointerHolding = true;

        // A press over the interface never counts as a tap, so a button press cannot also steer the
        // ship. The pad has no pointer, so where the pointer rests does not block its taps.
        Clicked = ((input.PrimaryPressed || input.TapPressed) && !overUi) || input.GamepadTapPressed;

        if (World.Preferences?.GetInt(HoldModePreference, HoldModeHold) == HoldModeToggle)
        {
            if ((input.PrimaryPressed && !overUi) || input.BoostPressed)
                _toggled = !_toggled;
            Holding = _toggled;
        }
        else
        {
            _toggled = false;
            Holding = _pointerHolding || input.BoostHeld;
        }

        Released = input.PrimaryReleased || input.BoostReleased;
    }
}
