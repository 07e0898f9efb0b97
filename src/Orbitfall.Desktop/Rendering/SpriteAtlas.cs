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
    private readonly Dictionary<string, SpriteArt> _byName = new(StringComparer.Ordinal);
    private readonly ILog _log;

    public SpriteAtlas(GraphicsDevice device, ILog log)
    {
        _log = log;
        foreach (string name in SpriteArtNames.All)
        {
            var canvas = ArtPainter.Paint(name)!;
            int border = ArtPainter.SliceBorder(name);
            // Sliced art is drawn near its own size; mipmaps would blur its corners.
            var texture = TextureFactory.Create(device, canvas, mipmaps: border == 0);
            _byName[name] = new SpriteArt(name, texture, border);
        }
        Fallback = _byName[SpriteArtNames.Circle];
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    public SpriteArt Fallback { get; }

    /// <summary>One white pixel, for solid fills.</summary>
    public Texture2D White { get; }

    public int Count => _byName.Count;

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
        foreach (string name in SpriteArtNames.All)
            _byName[name].Texture.Dispose();
        White.Dispose();
    }
}
