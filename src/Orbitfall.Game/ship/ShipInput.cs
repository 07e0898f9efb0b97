using System.Runtime.CompilerServices;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Player;

/// <summary>
/// The frame's input as every ship of a scene takes it, read once per frame however many ships ask:
/// the player's ship, its escort rockets and the mirror ship all see the same tap, hold and release,
/// so they speed up together, and a ship added in mid-level joins a boost already toggled on.
/// </summary>
internal sealed class ShipInput
{
    // One reading per scene: a new level starts with no boost held or toggled.
    private static readonly ConditionalWeakTable<object, ShipInput> PerScene = new();

    private int _frame = -1;
    private bool _pointerHolding;
    private bool _toggled;

    public bool Clicked { get; private set; }
    public bool Released { get; private set; }
    public bool Holding { get; private set; }

    public static ShipInput For(SceneObject ship) => PerScene.GetValue(ship.Scene ?? (object)ship.World, _ => new ShipInput());

    /// <summary>Brings the reading up to the world's current frame; later calls in the same frame change nothing.</summary>
    public void Read(World world)
    {
        if (_frame == world.Time.FrameCount)
            return;
        _frame = world.Time.FrameCount;
        var input = world.Input;
        // Behind the pause screen the ships take nothing, not even a tap on the space key.
        if (PauseReasons.IsPauseScreenUp)
        {
            Clicked = false;
            Holding = false;
            Released = input.PrimaryReleased || input.BoostReleased;
            return;
        }
        // Only the pointer has a place on the screen: a key's or the pad's tap counts wherever it rests.
        bool overUi = (input.PrimaryHeld || input.PrimaryPressed) && Helpers.IsOverUI();

        // A hold over a button does not count until the pointer leaves the interface; one that began
        // outside keeps counting while the pointer passes over an element.
        if (!input.PrimaryHeld)
            _pointerHolding = false;
        else if (!overUi)
            _pointerHolding = true;

        // A pointer press over the interface never counts as a tap, so a button press cannot also
        // steer the ship.
        Clicked = (input.PrimaryPressed && !overUi) || input.TapPressed || input.GamepadTapPressed;
        // The press that starts a level, or one while the menu is open, is no tap.
        if (PauseReasons.Has(PauseReason.Ready | PauseReason.Menu) || GameManager.IsPlayStopped)
            Clicked = false;

        if (world.Preferences?.GetInt(PlayerInputHandler.HoldModePreference, PlayerInputHandler.HoldModeHold) == PlayerInputHandler.HoldModeToggle)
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
