using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.Replays;

/// <summary>
/// One frame's input as the input source wrote it, before the bindings turn it into actions: the
/// pointer, its button, the keys and the pad's buttons held, the one-frame actions a scripted source
/// sets itself, and the frame's length. Written back as it was, it makes the frame the same.
/// </summary>
public struct FrameInput : IEquatable<FrameInput>
{
    public const ushort PrimaryHeld = 1 << 0;
    public const ushort PrimaryPressed = 1 << 1;
    public const ushort PrimaryReleased = 1 << 2;
    public const ushort Tap = 1 << 3;
    public const ushort GamepadTap = 1 << 4;
    public const ushort Pause = 1 << 5;
    public const ushort Submit = 1 << 6;
    public const ushort SubmitHeld = 1 << 7;
    public const ushort Back = 1 << 8;
    // Bits 9 to 11: the navigate direction.
    private const int NavigateShift = 9;
    public const ushort KnownFlags = (1 << 12) - 1;

    /// <summary>The frame's unscaled length, as the frame loop took it.</summary>
    public float Seconds;
    public float X;
    public float Y;
    public ushort Flags;
    public int Pad;
    public ulong Keys0;
    public ulong Keys1;
    public ulong Keys2;
    public ulong Keys3;

    /// <summary>What the source wrote into <paramref name="state"/> this frame (the length is added once it is known).</summary>
    public static FrameInput Capture(InputState state)
    {
        var f = new FrameInput
        {
            X = state.PointerPosition.X,
            Y = state.PointerPosition.Y,
            Pad = (int)state.GamepadHeld,
        };
        int flags = 0;
        if (state.PrimaryHeld)
            flags |= PrimaryHeld;
        if (state.PrimaryPressed)
            flags |= PrimaryPressed;
        if (state.PrimaryReleased)
            flags |= PrimaryReleased;
        if (state.TapPressed)
            flags |= Tap;
        if (state.GamepadTapPressed)
            flags |= GamepadTap;
        if (state.PausePressed)
            flags |= Pause;
        if (state.SubmitPressed)
            flags |= Submit;
        if (state.SubmitHeld)
            flags |= SubmitHeld;
        if (state.BackPressed)
            flags |= Back;
        flags |= ((int)state.Navigate & 7) << NavigateShift;
        f.Flags = (ushort)flags;
        // Most frames hold no key: one vectorised look finds that out.
        var keys = state.KeysHeld;
        for (int i = keys[1..].IndexOf(true) + 1; i > 0 && i < keys.Length; i++)
        {
            if (keys[i])
                f.SetKey(i);
        }
        return f;
    }

    /// <summary>Writes the frame's input into <paramref name="state"/> as its source once did.</summary>
    public readonly void Apply(InputState state)
    {
        state.PointerPosition = new Vector2(X, Y);
        state.PrimaryHeld = (Flags & PrimaryHeld) != 0;
        state.PrimaryPressed = (Flags & PrimaryPressed) != 0;
        state.PrimaryReleased = (Flags & PrimaryReleased) != 0;
        state.TapPressed = (Flags & Tap) != 0;
        state.GamepadTapPressed = (Flags & GamepadTap) != 0;
        state.PausePressed = (Flags & Pause) != 0;
        state.SubmitPressed = (Flags & Submit) != 0;
        state.SubmitHeld = (Flags & SubmitHeld) != 0;
        state.BackPressed = (Flags & Back) != 0;
        state.Navigate = (NavigateDirection)((Flags >> NavigateShift) & 7);
        state.ReleaseAllKeys();
        if ((Keys0 | Keys1 | Keys2 | Keys3) != 0)
        {
            for (int i = 1; i < 256; i++)
            {
                if (HasKey(i))
                    state.SetKey((Key)i, true);
            }
        }
        // The stick was folded into the pad's buttons when it was recorded.
        state.SetGamepad((GamepadButtons)Pad);
    }

    public void SetKey(int code)
    {
        ulong bit = 1UL << (code & 63);
        switch (code >> 6)
        {
            case 0: Keys0 |= bit; break;
            case 1: Keys1 |= bit; break;
            case 2: Keys2 |= bit; break;
            default: Keys3 |= bit; break;
        }
    }

    public readonly bool HasKey(int code)
    {
        ulong word = (code >> 6) switch
        {
            0 => Keys0,
            1 => Keys1,
            2 => Keys2,
            _ => Keys3,
        };
        return (word & (1UL << (code & 63))) != 0;
    }

    public readonly bool SameKeys(in FrameInput other) =>
        Keys0 == other.Keys0 && Keys1 == other.Keys1 && Keys2 == other.Keys2 && Keys3 == other.Keys3;

    // Bit for bit: a NaN pointer position equals itself, and -0 is not 0.
    public readonly bool Equals(FrameInput other) =>
        BitConverter.SingleToInt32Bits(Seconds) == BitConverter.SingleToInt32Bits(other.Seconds)
        && BitConverter.SingleToInt32Bits(X) == BitConverter.SingleToInt32Bits(other.X)
        && BitConverter.SingleToInt32Bits(Y) == BitConverter.SingleToInt32Bits(other.Y)
        && Flags == other.Flags && Pad == other.Pad && SameKeys(other);

    public override readonly bool Equals(object? obj) => obj is FrameInput other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Seconds, X, Y, Flags, Pad, Keys0 ^ Keys1 ^ Keys2 ^ Keys3);

    public static bool operator ==(FrameInput left, FrameInput right) => left.Equals(right);

    public static bool operator !=(FrameInput left, FrameInput right) => !left.Equals(right);
}
