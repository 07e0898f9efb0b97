using Microsoft.Xna.Framework;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Rendering;

internal static class ColorConvert
{
    /// <summary>The engine's straight colour as the premultiplied colour the textures and blend state expect.</summary>
    public static Color Premultiplied(Color4 c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>Straight colour in bytes (for the line batch, which premultiplies per vertex).</summary>
    public static Color Straight(Color4 c) =>
        new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
}
