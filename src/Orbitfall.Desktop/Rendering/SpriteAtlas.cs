using GameCore.Scenes;
using Microsoft.Xna.Framework;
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
    /// <summary>Every name the host paints; the power-ups' icons are their entries' (<see cref="PowerUpCatalog"/>).</summary>
    public static readonly string[] Painted =
    [
        SpriteNames.Circle, SpriteNames.Planet, SpriteNames.Ring, SpriteNames.Ship, SpriteNames.Rocket,
        SpriteNames.Rocket2, SpriteNames.Rocket3, SpriteNames.Rocket4,
        SpriteNames.Bullet, SpriteNames.Glow, SpriteNames.Spark, SpriteNames.Star, SpriteNames.Panel,
        SpriteNames.Button, SpriteNames.Bar, SpriteNames.IconPause, SpriteNames.IconPlay, SpriteNames.IconRetry,
        SpriteNames.IconMenu, SpriteNames.IconCoin, SpriteNames.Frost, SpriteNames.Flame, SpriteNames.IconSound, SpriteNames.IconHaptics,
        SpriteNames.IconSoundOff, SpriteNames.IconHapticsOff,
        .. PowerUpCatalog.All.Select(e => e.Icon),
        SpriteNames.FocusRing,
        SpriteNames.IconSettings,
    ];

    private readonly Dictionary<string, SpriteArt> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, SpriteArt> _bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly ILog _log;

    /// <summary>Margin around each sprite on the page: four mip levels down it is still a pixel wide.</summary>
    public const int Padding = 8;

    public SpriteAtlas(GraphicsDevice device, ILog log, ArtCache? cache = null)
        : this(device, log, Picture(cache))
    {
    }

    /// <summary>Uploads a page made by <see cref="Picture"/> (which may have run on another thread).</summary>
    public SpriteAtlas(GraphicsDevice device, ILog log, CachedPicture picture)
    {
        _log = log;
        if (picture.Places.Length != Painted.Length + 1)
            throw new ArgumentException("the page does not hold every painted sprite", nameof(picture));
        Page = TextureFactory.Create(device, picture.Width, picture.Height, picture.Levels);
        var places = picture.Places;
        for (int i = 0; i < Painted.Length; i++)
        {
            var source = new Rectangle(places[i].X, places[i].Y, places[i].Width, places[i].Height);
            _byName[Painted[i]] = new SpriteArt(Painted[i], Page, source, ArtPainter.SliceBorder(Painted[i]), ArtPainter.FaintBorder(Painted[i]));
        }
        Fallback = _byName[SpriteNames.Circle];
        var solid = places[Painted.Length];
        // Sampled from its middle only, so neither filtering nor mip levels reach its edges.
        Solid = new SpriteArt("(solid)", Page, new Rectangle(solid.X + 4, solid.Y + 4, 8, 8), 0);
    }

    /// <summary>
    /// The page's pixels and places: read from the cache when this build wrote them there, else
    /// painted and written there off the calling thread. Touches no device, so it can run beside
    /// the window's creation.
    /// </summary>
    public static CachedPicture Picture(ArtCache? cache)
    {
        // One more picture after the named ones: a plain white block, for images without a sprite.
        int count = Painted.Length + 1;
        if (cache is not null && cache.TryLoad("atlas", out var cached) && cached.Places.Length == count)
            return cached;
        var picture = PaintPage(count);
        if (cache is not null)
            Task.Run(() => cache.Save("atlas", picture));
        return picture;
    }

    /// <summary>Paints every sprite (each on its own, so in parallel) and lays them out on one mipmapped page.</summary>
    internal static CachedPicture PaintPage(int count)
    {
        var canvases = new PixelCanvas[count];
        Parallel.For(0, count, i => canvases[i] = i < Painted.Length ? ArtPainter.Paint(Painted[i])! : SolidBlock());
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++)
            sizes[i] = (canvases[i].Width, canvases[i].Height);
        var places = AtlasPacker.Pack(sizes, Padding, out int pageWidth, out int pageHeight);
        var page = new PixelCanvas(pageWidth, pageHeight);
        for (int i = 0; i < canvases.Length; i++)
            Blit(canvases[i], page, places[i].X, places[i].Y, Padding);
        var rects = new (int X, int Y, int Width, int Height)[count];
        for (int i = 0; i < count; i++)
            rects[i] = (places[i].X, places[i].Y, sizes[i].Width, sizes[i].Height);
        return new CachedPicture(pageWidth, pageHeight, TextureFactory.Levels(page, mipmaps: true), rects);
    }

    public const int SolidSize = 16;

    /// <summary>A plain white rectangle: what an interface image without a sprite shows, tinted by its colour.</summary>
    public SpriteArt Solid { get; }

    private static PixelCanvas SolidBlock()
    {
        var c = new PixelCanvas(SolidSize, SolidSize);
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
                c.Over(x, y, 1f, 1f, 1f, 1f);
        return c;
    }

    public SpriteArt Fallback { get; }

    /// <summary>The one texture every sprite is drawn from.</summary>
    public Texture2D Page { get; }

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

    /// <summary>
    /// Copies a picture onto the page and repeats its edge pixels out through the margin, so that
    /// sampling at its border reads what clamping a texture of its own would.
    /// </summary>
    private static void Blit(PixelCanvas src, PixelCanvas page, int x0, int y0, int margin)
    {
        for (int y = -margin; y < src.Height + margin; y++)
        {
            int sy = Math.Clamp(y, 0, src.Height - 1);
            for (int x = -margin; x < src.Width + margin; x++)
            {
                int sx = Math.Clamp(x, 0, src.Width - 1);
                int from = (sy * src.Width + sx) * 4;
                int to = ((y0 + y) * page.Width + x0 + x) * 4;
                Array.Copy(src.Pixels, from, page.Pixels, to, 4);
            }
        }
    }

    public void Dispose() => Page.Dispose();
}
