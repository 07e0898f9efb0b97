using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// The frame's input as sampled in the first phase of the frame. Pointer coordinates are in the
/// game's virtual screen (540 × 960, origin top-left, y down).
/// </summary>
/// <remarks>
/// An input source writes the devices: the pointer, the keys held (<see cref="SetKey"/>) and the
/// gamepad (<see cref="SetGamepad"/>). The world then turns them into the actions the game reads
/// through the bindings: tap, boost and pause, and the interface's navigate, submit and back.
/// A source may also set the one-frame actions directly (scripted play does).
/// </remarks>
public sealed class InputState
{
    private const float StickOn = 0.5f;
    private const float StickOff = 0.3f;

    private readonly bool[] _keys = new bool[256];
    private readonly bool[] _keysBefore = new bool[256];
    private GamepadButtons _pad;
    private GamepadButtons _padBefore;
    private NavigateDirection _stickHeld;
    private bool _padAForInterface;

    public Vector2 PointerPosition { get; set; }
    public bool PrimaryHeld { get; set; }
    public bool PrimaryPressed { get; set; }
    public bool PrimaryReleased { get; set; }

    /// <summary>The tap key (Space unless rebound) went down this frame.</summary>
    public bool TapPressed { get; set; }

    /// <summary>The gamepad's A went down this frame outside the interface: a tap that no pointer position can block.</summary>
    public bool GamepadTapPressed { get; set; }

    /// <summary>The pause key (Escape unless rebound) or the gamepad's Start went down this frame.</summary>
    public bool PausePressed { get; set; }

    /// <summary>The boost key, or the gamepad's A outside the interface, is held: as holding the pointer.</summary>
    public bool BoostHeld { get; private set; }

    /// <summary>The boost went down this frame.</summary>
    public bool BoostPressed { get; private set; }

    /// <summary>The boost went up this frame.</summary>
    public bool BoostReleased { get; private set; }

    /// <summary>A focus step asked for this frame (arrows, D-pad, left stick).</summary>
    public NavigateDirection Navigate { get; set; }

    /// <summary>Enter (without Alt, which is the full-screen key) or the gamepad's A went down this frame.</summary>
    public bool SubmitPressed { get; set; }

    /// <summary>Enter or the gamepad's A is held.</summary>
    public bool SubmitHeld { get; set; }

    /// <summary>Escape or the gamepad's B went down this frame: back.</summary>
    public bool BackPressed { get; set; }

    /// <summary>The name the tap key had before it could be rebound; the same flag as <see cref="TapPressed"/>.</summary>
    public bool SpacePressed
    {
        get => TapPressed;
        set => TapPressed = value;
    }

    /// <summary>The name the pause key had before it could be rebound; the same flag as <see cref="PausePressed"/>.</summary>
    public bool EscapePressed
    {
        get => PausePressed;
        set => PausePressed = value;
    }

    /// <summary>The device of the last press seen (the pointer until something else is pressed).</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>The gamepad buttons held this frame (none without a pad).</summary>
    public GamepadButtons GamepadHeld => _pad;

    public bool IsKeyDown(Key key) => _keys[Index(key)];

    /// <summary>Every key's state this frame, by code: what a replay records of the keys.</summary>
    public ReadOnlySpan<bool> KeysHeld => _keys;

    /// <summary>The key went down this frame.</summary>
    public bool KeyWentDown(Key key) => _keys[Index(key)] && !_keysBefore[Index(key)];

    public bool GamepadWentDown(GamepadButtons button) => (_pad & button) != 0 && (_padBefore & button) == 0;

    public bool GamepadWentUp(GamepadButtons button) => (_pad & button) == 0 && (_padBefore & button) != 0;

    /// <summary>The first key (lowest code) that went down this frame, if any.</summary>
    public bool TryGetKeyWentDown(out Key key)
    {
        for (int i = 1; i < _keys.Length; i++)
        {
            if (_keys[i] && !_keysBefore[i])
            {
                key = (Key)i;
                return true;
            }
        }
        key = Key.None;
        return false;
    }

    /// <summary>Whether a key is held this frame; an input source writes every key it sees, every frame.</summary>
    public void SetKey(Key key, bool down) => _keys[Index(key)] = down;

    /// <summary>Lets go of every key (a source that writes only the keys held calls this first).</summary>
    public void ReleaseAllKeys() => Array.Clear(_keys);

    /// <summary>The gamepad's buttons held this frame; the left stick counts as the D-pad once pushed past half way.</summary>
    public void SetGamepad(GamepadButtons held, Vector2 leftStick = default)
    {
        _pad = held;
        var stick = StickDirection(leftStick);
        _stickHeld = stick;
        if (stick != NavigateDirection.None)
            _pad |= Pad(stick);
    }

    /// <summary>Sets the primary button's state for this frame, deriving pressed and released from the last frame.</summary>
    public void SetPrimary(bool held) => SetPrimary(held, pressedSince: false);

    /// <summary>
    /// As <see cref="SetPrimary(bool)"/>, where the source also saw whether the button went down since
    /// the last frame: up then and up now, a press and its release both came between two frames,
    /// and the frame sees them as one click (pressed and released).
    /// </summary>
    public void SetPrimary(bool held, bool pressedSince)
    {
        bool tapInBetween = pressedSince && !held && !PrimaryHeld;
        PrimaryPressed = (held && !PrimaryHeld) || tapInBetween;
        PrimaryReleased = (!held && PrimaryHeld) || tapInBetween;
        PrimaryHeld = held;
    }

    /// <summary>Clears the one-frame flags; held state and position carry over.</summary>
    internal void BeginFrame()
    {
        PrimaryPressed = false;
        PrimaryReleased = false;
        TapPressed = false;
        GamepadTapPressed = false;
        PausePressed = false;
        Navigate = NavigateDirection.None;
        SubmitPressed = false;
        SubmitHeld = false;
        BackPressed = false;
        Array.Copy(_keys, _keysBefore, _keys.Length);
        _padBefore = _pad;
    }

    /// <summary>
    /// After the source has written the devices: the actions, through the bindings. The gamepad's A
    /// is the interface's while <paramref name="padAForInterface"/> holds when it goes down (a focus is
    /// shown), and then stays the interface's until it is let go; otherwise it taps and boosts.
    /// </summary>
    internal void MapActions(InputBindings bindings, bool padAForInterface)
    {
        if (PrimaryPressed)
            LastDevice = InputDevice.Pointer;
        else if (TryGetKeyWentDown(out _))
            LastDevice = InputDevice.Keyboard;
        else if ((_pad & ~_padBefore) != 0)
            LastDevice = InputDevice.Gamepad;

        bool alt = _keys[(int)Key.LeftAlt] || _keys[(int)Key.RightAlt];
        if (BoundWentDown(bindings[InputAction.Tap]))
            TapPressed = true;
        if (BoundWentDown(bindings[InputAction.Pause]) || GamepadWentDown(GamepadButtons.Start))
            PausePressed = true;

        if (KeyWentDown(Key.Up) || GamepadWentDown(GamepadButtons.DPadUp))
            Navigate = NavigateDirection.Up;
        else if (KeyWentDown(Key.Down) || GamepadWentDown(GamepadButtons.DPadDown))
            Navigate = NavigateDirection.Down;
        else if (KeyWentDown(Key.Left) || GamepadWentDown(GamepadButtons.DPadLeft))
            Navigate = NavigateDirection.Left;
        else if (KeyWentDown(Key.Right) || GamepadWentDown(GamepadButtons.DPadRight))
            Navigate = NavigateDirection.Right;

        bool enterDown = KeyWentDown(Key.Enter) && !alt;
        if (GamepadWentDown(GamepadButtons.A))
            _padAForInterface = padAForInterface;
        else if ((_pad & GamepadButtons.A) == 0 && !GamepadWentUp(GamepadButtons.A))
            _padAForInterface = false;
        bool padA = (_pad & GamepadButtons.A) != 0;
        if (enterDown || (GamepadWentDown(GamepadButtons.A) && _padAForInterface))
            SubmitPressed = true;
        if ((_keys[(int)Key.Enter] && !alt) || (padA && _padAForInterface))
            SubmitHeld = true;
        if (KeyWentDown(Key.Escape) || GamepadWentDown(GamepadButtons.B))
            BackPressed = true;

        if (GamepadWentDown(GamepadButtons.A) && !_padAForInterface)
            GamepadTapPressed = true;
        BoundHeldByKey = BoundHeld(bindings[InputAction.Boost]);
        bool boost = BoundHeldByKey || (padA && !_padAForInterface);
        BoostPressed = boost && !BoostHeld;
        BoostReleased = !boost && BoostHeld;
        BoostHeld = boost;
    }

    /// <summary>Takes the pad's A for the interface from now until it is let go (a focus came up under a held A).</summary>
    internal void ReleasePadAFromPlayIfHeld()
    {
        if ((_pad & GamepadButtons.A) == 0 || _padAForInterface)
            return;
        // Held for play until now: its release must not click, and it no longer boosts.
        _padAForInterface = true;
        BoostHeld = BoostHeld && BoundHeldByKey;
    }

    private bool BoundHeldByKey { get; set; }

    /// <summary>Forgets every action of this frame that came from a key: a key being captured for a binding does nothing else.</summary>
    internal void ClearKeyActions()
    {
        TapPressed = false;
        PausePressed = false;
        Navigate = NavigateDirection.None;
        SubmitPressed = false;
        BackPressed = false;
    }

    private bool BoundWentDown(Key key)
    {
        var pair = InputBindings.Pair(key);
        return KeyWentDown(key) || (pair != Key.None && KeyWentDown(pair) && !_keys[(int)key]);
    }

    private bool BoundHeld(Key key)
    {
        var pair = InputBindings.Pair(key);
        return _keys[(int)key] || (pair != Key.None && _keys[(int)pair]);
    }

    private NavigateDirection StickDirection(Vector2 stick)
    {
        // Past half way it steps; it must come back near the middle before it steps again the same way.
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (_stickHeld != NavigateDirection.None && MathF.Max(ax, ay) > StickOff)
            return _stickHeld;
        if (MathF.Max(ax, ay) < StickOn)
            return NavigateDirection.None;
        // The stick's y is up, as on every pad.
        return ax > ay ? (stick.X > 0 ? NavigateDirection.Right : NavigateDirection.Left)
            : (stick.Y > 0 ? NavigateDirection.Up : NavigateDirection.Down);
    }

    private static GamepadButtons Pad(NavigateDirection d) => d switch
    {
        NavigateDirection.Up => GamepadButtons.DPadUp,
        NavigateDirection.Down => GamepadButtons.DPadDown,
        NavigateDirection.Left => GamepadButtons.DPadLeft,
        NavigateDirection.Right => GamepadButtons.DPadRight,
        _ => GamepadButtons.None,
    };

    private static int Index(Key key) => (int)key & 0xFF;
}
