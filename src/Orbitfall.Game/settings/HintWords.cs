using GameCore.Controls;
using Orbitfall.Engine;

namespace GameCore.Settings;

/// <summary>
/// The words of a hint that depend on the player's setup: what a tap and the boost are on the device
/// last used (the pointer, the keyboard, the gamepad), with the keys as bound, and in the boost mode
/// chosen. A hint writes them as marks: {Tap} or {tap} for a tap, {Boost} for starting the boost,
/// {boosting} for keeping it on.
/// </summary>
public static class HintWords
{
    /// <summary>The devices a hint is written for, in the order their texts are kept.</summary>
    public static readonly InputDevice[] Devices = { InputDevice.Pointer, InputDevice.Keyboard, InputDevice.Gamepad };

    /// <summary>Whether <paramref name="text"/> holds a mark that changes with the setup.</summary>
    public static bool HasMarks(string text) => text.Contains('{', StringComparison.Ordinal);

    /// <summary><paramref name="text"/> with its marks written out for this setup.</summary>
    public static string Fill(string text, InputDevice device, bool toggle, InputBindings? bindings)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!HasMarks(text))
            return text;
        string tapKey = KeyNames.Of(bindings?[InputAction.Tap] ?? InputBindings.DefaultKey(InputAction.Tap));
        string boostKey = KeyNames.Of(bindings?[InputAction.Boost] ?? InputBindings.DefaultKey(InputAction.Boost));
        string tap = device switch
        {
            InputDevice.Keyboard => "press " + tapKey,
            InputDevice.Gamepad => "press A",
            _ => "tap",
        };
        string boost = (device, toggle) switch
        {
            (InputDevice.Keyboard, false) => "hold " + boostKey,
            (InputDevice.Keyboard, true) => "press " + boostKey + " once",
            (InputDevice.Gamepad, false) => "hold A",
            (InputDevice.Gamepad, true) => "press A once",
            (_, false) => "hold anywhere",
            (_, true) => "tap anywhere once",
        };
        string boosting = (device, toggle) switch
        {
            (_, true) => "keep the boost on",
            (InputDevice.Keyboard, false) => "hold " + boostKey,
            (InputDevice.Gamepad, false) => "hold A",
            _ => "hold",
        };
        return text
            .Replace("{Tap}", Capital(tap), StringComparison.Ordinal)
            .Replace("{tap}", tap, StringComparison.Ordinal)
            .Replace("{Boost}", Capital(boost), StringComparison.Ordinal)
            .Replace("{boost}", boost, StringComparison.Ordinal)
            .Replace("{boosting}", boosting, StringComparison.Ordinal);
    }

    private static string Capital(string words) => string.Concat(words[..1].ToUpperInvariant(), words.AsSpan(1));
}
