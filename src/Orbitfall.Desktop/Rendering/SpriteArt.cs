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
        WorldSource = new Rectangle(source.X + faintBorder, source.Y + faintBorder, source.Width - 2 * faintBorder, source.Height - 2 * faintBorder);
    }

    public string Name { get; }

    /// <summary>The page the sprite is on (shared by every sprite, so drawing them never switches textures).</summary>
    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels on the page.</summary>
    public Rectangle Source { get; }

    /// <summary>Corner size in pixels that a nine-slice draw keeps unscaled; 0 stretches the whole picture.</summary>
    public int SliceBorder { get; }

    /// <summary>What a world sprite is drawn from: the picture less the border on each side that shows nothing.</summary>
    public Rectangle WorldSource { get; }
}
