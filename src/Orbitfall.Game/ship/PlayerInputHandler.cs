using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Player;

/// <summary>Samples the pointer once per frame into three flags that movement and bridge crossing read.</summary>
public sealed class PlayerInputHandler : Component
{
    /// <summary>A press (primary button or space) this frame outside the interface.</summary>
    public bool Clicked { get; private set; }

    /// <summary>The primary button went up this frame.</summary>
    public bool Released { get; private set; }

    /// <summary>The primary button is held and the hold began (or moved) outside the interface.</summary>
    public bool Holding { get; private set; }

    protected internal override void OnUpdate(float deltaTime)
    {
        var input = World.Input;
        // Behind the pause screen the ship takes nothing, not even a tap on the space key.
        if (PauseReasons.IsPauseScreenUp)
        {
            Clicked = false;
            Holding = false;
            Released = input.PrimaryReleased;
            return;
        }
        bool overUi = (input.PrimaryHeld || input.PrimaryPressed || input.SpacePressed) && Helpers.IsOverUI();

        // A hold over a button does not count until the pointer leaves the interface; one that began
        // outside keeps counting while the pointer passes over an element.
        if (!input.PrimaryHeld)
            Holding = false;
        else if (!overUi)
            Holding = true;

        // A press over the interface never counts as a tap, so a button press cannot also steer the ship.
        Clicked = (input.PrimaryPressed || input.SpacePressed) && !overUi;

        Released = input.PrimaryReleased;
    }
}
