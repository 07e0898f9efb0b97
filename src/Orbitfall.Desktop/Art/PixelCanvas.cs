namespace Orbitfall.Desktop.Art;

/// <summary>
/// A float RGBA picture, premultiplied, painted at start-up and then turned into a texture.
/// Painting blends "over" what is there, so shapes are layered like on paper.
/// </summary>
internal sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied r, g, b, a per pixel, rows top to bottom.</summary>
    public float[] Pixels { get; }

    /// <summary>Blends a straight (not premultiplied) colour over the pixel with the given coverage.</summary>
    public void Over(int x, int y, float r, float g, float b, float a)
    {
        if (a <= 0f || (uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        if (a > 1f)
            a = 1f;
        int i = (y * Width + x) * 4;
        float k = 1f - a;
        Pixels[i] = r * a + Pixels[i] * k;
        Pixels[i + 1] = g * a + Pixels[i + 1] * k;
        Pixels[i + 2] = b * a + Pixels[i + 2] * k;
        Pixels[i + 3] = a + Pixels[i + 3] * k;
    }

    /// <summary>Adds light without covering what is below (glows, flares).</summary>
    public void Add(int x, int y, float r, float g, float b, float a)
    {
        if (a <= 0f || (uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        int i = (y * Width + x) * 4;
        Pixels[i] = MathF.Min(1f, Pixels[i] + r * a);
        Pixels[i + 1] = MathF.Min(1f, Pixels[i + 1] + g * a);
        Pixels[i + 2] = MathF.Min(1f, Pixels[i + 2] + b * a);
        Pixels[i + 3] = MathF.Min(1f, Pixels[i + 3] + a * 0.9f);
    }

    /// <summary>Multiplies the pixel's alpha (and so its premultiplied colour), e.g. to cut a shape out.</summary>
    public void Fade(int x, int y, float keep)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] *= keep;
        Pixels[i + 1] *= keep;
        Pixels[i + 2] *= keep;
        Pixels[i + 3] *= keep;
    }

    /// <summary>Pixel centre in coordinates from -1 to 1 across the shorter side, y down.</summary>
    public float U(int x) => (x + 0.5f - Width * 0.5f) / (MathF.Min(Width, Height) * 0.5f);

    public float V(int y) => (y + 0.5f - Height * 0.5f) / (MathF.Min(Width, Height) * 0.5f);

    /// <summary>Size of one pixel in those coordinates: the width of an anti-aliased edge.</summary>
    public float PixelSize => 2f / MathF.Min(Width, Height);
}
