using Orbitfall.Engine;

namespace GameCore.Controls;

/// <summary>How a key is written on the controls screen.</summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        Key.None => "None",
        Key.Back => "Backspace",
        Key.CapsLock => "Caps Lock",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Enter => "Enter",
        Key.Escape => "Escape",
        Key.Semicolon => ";",
        Key.Plus => "=",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Tilde => "`",
        Key.OpenBracket => "[",
        Key.Backslash => "\\",
        Key.CloseBracket => "]",
        Key.Quote => "'",
        Key.Multiply => "Num *",
        Key.Add => "Num +",
        Key.Subtract => "Num -",
        Key.Decimal => "Num .",
        Key.Divide => "Num /",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        >= Key.NumPad0 and <= Key.NumPad9 => "Num " + (char)('0' + (key - Key.NumPad0)),
        _ => Enum.IsDefined(key) ? key.ToString() : "Key " + (int)key,
    };

    /// <summary>The action's name as the screen shows it.</summary>
    public static string Of(InputAction action) => action switch
    {
        InputAction.Tap => ControlsScreen.TapCaption,
        InputAction.Boost => ControlsScreen.BoostCaption,
        _ => ControlsScreen.PauseCaption,
    };
}
