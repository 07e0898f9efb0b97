using Microsoft.Xna.Framework.Graphics;

namespace Orbitfall.Desktop.Rendering;

/// <summary>A sprite's texture and how it stretches.</summary>
internal sealed class SpriteArt
{
    public SpriteArt(string name, Texture2D texture, int sliceBorder)
    {
        Name = name;
        Texture = texture;
        SliceBorder = sliceBorder;
    }

    public string Name { get; }
    public Texture2D Texture { get; }

    /// <summary>Corner size in texture pixels that a nine-slice draw keeps unscaled; 0 stretches the whole picture.</summary>
    public int SliceBorder { get; }
}
