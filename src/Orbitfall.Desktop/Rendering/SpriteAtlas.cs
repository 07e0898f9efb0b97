using Microsoft.Xna.Framework.Graphics;
using Orbitfall.Desktop.Art;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Rendering;

/// <summary>
/// The art for every sprite name, made at start-up. A name the host has no painting for is drawn
/// as a soft disc and reported once, never as a bare square.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    /// <summary>Every name the host paints.</summary>
    public static readonly string[] Painted =
    {
        SpriteNames.Circle, SpriteNames.Planet, SpriteNames.Ring, SpriteNames.Ship, SpriteNames.Rocket,
        SpriteNames.Bullet, SpriteNames.Glow, SpriteNames.Spark, SpriteNames.Star, SpriteNames.Panel,
        SpriteNames.Button, SpriteNames.Bar, SpriteNames.IconPause, SpriteNames.IconPlay, SpriteNames.IconRetry,
        SpriteNames.IconMenu, SpriteNames.IconCoin, SpriteNames.Frost,
    };

    private readonly Dictionary<string, SpriteArt> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, SpriteArt> _bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly ILog _log;

    public SpriteAtlas(GraphicsDevice device, ILog log)
    {
        _log = log;
        foreach (string name in Painted)
        {
            var canvas = ArtPainter.Paint(name)!;
            int border = ArtPainter.SliceBorder(name);
            // Sliced art is drawn near its own size; mipmaps would blur its corners.
            var texture = TextureFactory.Create(device, canvas, mipmaps: border == 0);
            _byName[name] = new SpriteArt(name, texture, border);
        }
        Fallback = _byName[SpriteNames.Circle];
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    public SpriteArt Fallback { get; }

    /// <summary>One white pixel, for solid fills.</summary>
    public Texture2D White { get; }

    public int Count => _byName.Count;

    /// <summary>The art for a sprite; the lookup is by reference after the first time.</summary>
    public SpriteArt Get(Sprite? sprite)
    {
        if (sprite is null)
            return Fallback;
        if (_bySprite.TryGetValue(sprite, out var art))
            return art;
        art = Get(sprite.Name);
        _bySprite[sprite] = art;
        return art;
    }

    public SpriteArt Get(string? name)
    {
        if (name is null)
            return Fallback;
        if (_byName.TryGetValue(name, out var art))
            return art;
        _log.Warning($"No art for sprite '{name}'; drawing a disc instead.");
        _byName[name] = Fallback;
        return Fallback;
    }

    public void Dispose()
    {
        // Unknown names share the fallback's texture: dispose each painted one once.
        foreach (string name in Painted)
            _byName[name].Texture.Dispose();
        White.Dispose();
    }
}
