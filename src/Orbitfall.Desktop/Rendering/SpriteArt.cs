using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Orbitfall.Desktop.Rendering;

/// <summary>A sprite's place on the atlas page and how it stretches.</summary>
internal sealed class SpriteArt
{
    public SpriteArt(string name, Texture2D texture, Rectangle source, int sliceBorder, int faintBorder = 0)
    {
        Name = name;
        Texture = texture;
        Source = source;
        SliceBorder = sliceBorder;
        FaintBorder = faintBorder;
    }

    public string Name { get; }

    /// <summary>The page the sprite is on (shared by every sprite, so drawing them never switches textures).</summary>
    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels on the page.</summary>
    public Rectangle Source { get; }

    /// <summary>Corner size in pixels that a nine-slice draw keeps unscaled; 0 stretches the whole picture.</summary>
    public int SliceBorder { get; }

    /// <summary>Pixels on each side that show nothing, left out when the sprite is drawn in the world.</summary>
    public int FaintBorder { get; }
}
