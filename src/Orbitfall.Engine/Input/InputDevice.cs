namespace Orbitfall.Engine;

/// <summary>The kind of device the player last pressed something on, so hints can name what they hold.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
