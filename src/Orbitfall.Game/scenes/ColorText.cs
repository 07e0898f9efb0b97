using System.Globalization;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>Colours as "#RRGGBB" or "#RRGGBBAA" text in level files.</summary>
public static class ColorText
{
    public static bool TryParse(string text, out Color4 color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            return false;
        color = text.Length == 7
            ? Color4.FromRgb(v)
            : Color4.FromRgb(v >> 8, (v & 0xFF) / 255f);
        return true;
    }
}
