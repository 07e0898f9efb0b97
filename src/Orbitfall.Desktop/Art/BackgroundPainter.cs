/*
 * Supplies the backdrop as texture data, painting it only when the cache has no fitting copy.
 * Picture asks the cache first, and otherwise calls Paint, converts the canvas and saves the
 * result. Paint fills every pixel with gradient and nebula, then adds stars on top; hashes of the
 * seed drive the stars and dither, so the same size and seed give the same picture.
 */
using System.Numerics;

namespace Orbitfall.Desktop.Art;

/// <summary>The deep-space backdrop: a dark gradient, faint nebula, and a fixed field of stars.</summary>
internal static class BackgroundPainter
{
    /// <summary>The backdrop's texture bytes, from the cache when this build wrote them there, else painted (and cached).</summary>
    public static CachedPicture Picture(ArtCache? cache, int width, int height)
    {
        // The name carries the size but not the seed, which is enough because Picture paints with
        // the default seed.
        string name = $"background-{width}x{height}";
        // A cached copy must match the size and hold a single level, as the save below writes it
        // without mipmaps; otherwise it is painted again.
        if (cache is not null && cache.TryLoad(name, out var cached) && cached.Width == width && cached.Height == height && cached.Levels.Length == 1)
            return cached;
        var picture = new CachedPicture(width, height, Rendering.TextureFactory.Levels(Paint(width, height), mipmaps: false), Array.Empty<(int, int, int, int)>());
        cache?.Save(name, picture);
        return picture;
    }

    public static PixelCanvas Paint(int width, int height, uint seed = 7)
    {
        var c = new PixelCanvas(width, height);
        var top = new Vector3(0.035f, 0.045f, 0.115f);
        var middle = new Vector3(0.055f, 0.030f, 0.110f);
        var bottom = new Vector3(0.010f, 0.012f, 0.040f);
        var nebulaA = new Vector3(0.30f, 0.12f, 0.45f);
        var nebulaB = new Vector3(0.05f, 0.25f, 0.35f);
        for (int y = 0; y < height; y++)
        {
            float t = (y + 0.5f) / height;
            // Two blends meet at mid-height: t = 0.25 is halfway from top to middle.
            var baseColour = t < 0.5f ? Vector3.Lerp(top, middle, t * 2f) : Vector3.Lerp(middle, bottom, (t - 0.5f) * 2f);
            for (int x = 0; x < width; x++)
            {
                // Both axes are divided by the height, so clouds keep their shape on wide
                // pictures.
                var q = new Vector3(x / (float)height * 2.2f, t * 2.2f, 0.3f);
                float n1 = Noise.Fbm(q, 5, seed);
                float n2 = Noise.Fbm(q * 1.7f + new Vector3(5f, 1f, 2f), 4, seed + 9);
                // Only noise above the threshold shows, which leaves clear sky between clouds.
                float cloudA = MathF.Max(0f, n1 - 0.5f) * 0.20f;
                float cloudB = MathF.Max(0f, n2 - 0.55f) * 0.16f;
                var colour = baseColour + nebulaA * cloudA + nebulaB * cloudB;
                // A whisper of dither so the gradient does not band in 8 bits.
                float dither = (Noise.Hash01(x, y, 0, seed + 3) - 0.5f) / 255f;
                c.Over(x, y, colour.X + dither, colour.Y + dither, colour.Z + dither, 1f);
            }
        }

        // One star per 1400 pixels: 1920 by 1080 gives 1481.
        int stars = width * height / 1400;
        for (int i = 0; i < stars; i++)
        {
            float sx = Noise.Hash01(i, 1, 0, seed) * width;
            float sy = Noise.Hash01(i, 2, 0, seed) * height;
            // The power makes bright stars rare: a hash of 0.5 becomes about 0.11.
            float b = MathF.Pow(Noise.Hash01(i, 3, 0, seed), 3.2f);
            float temp = Noise.Hash01(i, 4, 0, seed);
            var tint = temp < 0.3f ? new Vector3(0.75f, 0.85f, 1f) : temp > 0.85f ? new Vector3(1f, 0.9f, 0.72f) : Vector3.One;
            float brightness = 0.25f + 0.75f * b;
            float radius = 0.55f + 0.9f * b;
            bool glow = b > 0.55f;
            // The halo reaches further than the core, so glowing stars need a larger box.
            int r = glow ? 6 : 2;
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                {
                    int px = (int)sx + dx, py = (int)sy + dy;
                    float d = Vector2.Distance(new Vector2(px + 0.5f, py + 0.5f), new Vector2(sx, sy));
                    float a = MathF.Exp(-(d * d) / (radius * radius)) * brightness;
                    if (glow)
                        a += MathF.Exp(-d / 2.2f) * 0.10f * brightness;
                    // Stars near the border pass coordinates off the canvas, so this relies on Add
                    // accepting them.
                    c.Add(px, py, tint.X, tint.Y, tint.Z, a);
                }
        }
        return c;
    }
}
