using System.Numerics;

namespace Orbitfall.Desktop.Art;

/// <summary>
/// The application icon: the player's ship flying its orbit over a golden planet, on a rounded
/// square of night sky, so it reads on light and dark desktops alike. Painted by the game's own
/// ship and planet painters at every size asked for (never scaled from one picture), so the small
/// sizes stay sharp; below 64 px the ship is drawn larger (and below 32 the ring thicker), or it would vanish.
/// </summary>
internal static class AppIconPainter
{
    /// <summary>The sizes written as PNG files (the desktop's icon theme folders).</summary>
    public static readonly int[] PngSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>The sizes inside the Windows icon (256 is the largest Windows shows).</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The size the window is given: large enough for a dock, small enough to paint at start-up in a few milliseconds.</summary>
    public const int WindowSize = 64;

    // The gold of the campaign's warm planets, and the orbit rings' pale blue.
    private static readonly Vector3 PlanetTint = new(1.00f, 0.80f, 0.34f);
    private static readonly Vector3 RingColour = new(0.62f, 0.80f, 1.00f);

    public static PixelCanvas Paint(int size)
    {
        if (size < 8 || size > 1024)
            throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is 8 to 1024 pixels");
        var icon = new PixelCanvas(size, size);
        float s = size;
        bool small = size < 32;

        Backdrop(icon);

        // The planet a little below and left of the middle, so the ship has the sky above it.
        var planetCentre = new Vector2(0.46f, 0.58f) * s;
        float planetRadius = 0.28f * s;
        int planetSize = Math.Max(4, (int)MathF.Round(planetRadius * 2f));
        // A warm haze round it, as the game's planets glow.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), planetCentre) / planetRadius;
                icon.Add(x, y, PlanetTint.X, PlanetTint.Y * 0.85f, PlanetTint.Z * 0.7f, 0.22f * MathF.Exp(-MathF.Max(0f, r - 0.9f) * 6f));
            }
        var planet = ArtPainter.Planet(planetSize);
        DrawOver(icon, planet, planetCentre, 0f, PlanetTint);

        // The orbit the ship rides, round the planet.
        float orbitRadius = 0.37f * s;
        float ringWidth = MathF.Max(small ? 1.1f : 0.9f, s * 0.014f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Abs(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), planetCentre) - orbitRadius) - ringWidth * 0.5f;
                icon.Over(x, y, RingColour.X, RingColour.Y, RingColour.Z, Sdf.Coverage(d, 1.2f) * 0.7f);
            }

        // The ship on the orbit at the upper right, heading along it (clockwise, so down and right),
        // tilted up a little for the eye: it flies over the planet's edge.
        float angle = -0.30f * MathF.PI;
        var shipCentre = planetCentre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * orbitRadius;
        float heading = angle + MathF.PI * 0.5f - 0.35f;
        // From 70 % of the icon at 16 px down to 42 % from 64 px on.
        float shipShare = 0.70f - 0.28f * Math.Clamp((MathF.Log2(s) - 4f) / 2f, 0f, 1f);
        int shipSize = Math.Max(6, (int)MathF.Round(s * shipShare));
        // Kept inside the rounded square: the larger small-size ship would reach over its top.
        float reach = shipSize * 0.46f, margin = s * 0.05f;
        shipCentre = Vector2.Clamp(shipCentre, new Vector2(margin + reach), new Vector2(s - margin - reach));
        var ship = ArtPainter.Ship(shipSize);
        DrawOver(icon, ship, shipCentre, heading, Vector3.One);
        return icon;
    }

    // A rounded square from deep blue at the top to near black, with a few stars.
    private static void Backdrop(PixelCanvas icon)
    {
        float s = icon.Width;
        var centre = new Vector2(s * 0.5f);
        var half = new Vector2(s * 0.5f - MathF.Max(0.5f, s * 0.02f));
        float radius = s * 0.22f;
        ReadOnlySpan<Vector3> stars = stackalloc Vector3[]
        {
            new(0.16f, 0.18f, 0.010f), new(0.36f, 0.09f, 0.007f), new(0.84f, 0.70f, 0.008f),
            new(0.12f, 0.82f, 0.007f), new(0.70f, 0.90f, 0.006f), new(0.90f, 0.16f, 0.006f),
        };
        for (int y = 0; y < icon.Height; y++)
            for (int x = 0; x < icon.Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Sdf.Coverage(Sdf.RoundedBox(p, centre, half, radius), 1.2f);
                if (cover <= 0f)
                    continue;
                float t = p.Y / s;
                icon.Over(x, y, 0.10f - 0.06f * t, 0.14f - 0.08f * t, 0.30f - 0.17f * t, cover);
                if (s < 32)
                    continue;
                foreach (var star in stars)
                {
                    float glow = MathF.Exp(-Vector2.DistanceSquared(p / s, new Vector2(star.X, star.Y)) / (star.Z * star.Z));
                    icon.Add(x, y, 0.9f, 0.93f, 1f, glow * 0.8f * cover);
                }
            }
    }

    /// <summary>
    /// Lays a painted picture over the icon, centred at <paramref name="centre"/> (icon pixels) and
    /// turned by <paramref name="rotation"/>, its colour multiplied by <paramref name="tint"/> as the
    /// renderer tints a sprite. Sampled bilinearly, premultiplied, so its soft edges stay soft.
    /// </summary>
    private static void DrawOver(PixelCanvas icon, PixelCanvas picture, Vector2 centre, float rotation, Vector3 tint)
    {
        float cos = MathF.Cos(rotation), sin = MathF.Sin(rotation);
        float reach = MathF.Sqrt(picture.Width * picture.Width + picture.Height * picture.Height) * 0.5f + 1f;
        int x0 = Math.Max(0, (int)(centre.X - reach)), x1 = Math.Min(icon.Width - 1, (int)(centre.X + reach));
        int y0 = Math.Max(0, (int)(centre.Y - reach)), y1 = Math.Min(icon.Height - 1, (int)(centre.Y + reach));
        var src = picture.Pixels;
        var dst = icon.Pixels;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // The icon pixel's centre, turned back into the picture's pixels.
                float dx = x + 0.5f - centre.X, dy = y + 0.5f - centre.Y;
                float u = cos * dx + sin * dy + picture.Width * 0.5f - 0.5f;
                float v = -sin * dx + cos * dy + picture.Height * 0.5f - 0.5f;
                int iu = (int)MathF.Floor(u), iv = (int)MathF.Floor(v);
                float fu = u - iu, fv = v - iv;
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int k = 0; k < 4; k++)
                {
                    int su = iu + (k & 1), sv = iv + (k >> 1);
                    if ((uint)su >= (uint)picture.Width || (uint)sv >= (uint)picture.Height)
                        continue;
                    float w = ((k & 1) == 0 ? 1f - fu : fu) * ((k >> 1) == 0 ? 1f - fv : fv);
                    int i = (sv * picture.Width + su) * 4;
                    r += src[i] * w;
                    g += src[i + 1] * w;
                    b += src[i + 2] * w;
                    a += src[i + 3] * w;
                }
                if (a <= 0f)
                    continue;
                int o = (y * icon.Width + x) * 4;
                float keep = 1f - MathF.Min(1f, a);
                dst[o] = r * tint.X + dst[o] * keep;
                dst[o + 1] = g * tint.Y + dst[o + 1] * keep;
                dst[o + 2] = b * tint.Z + dst[o + 2] * keep;
                dst[o + 3] = MathF.Min(1f, a + dst[o + 3] * keep);
            }
    }
}
