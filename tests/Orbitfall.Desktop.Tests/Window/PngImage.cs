/*
 * Decodes a PNG once into packed RGB bytes and answers questions about its colours. Load builds
 * the image, and Count, Brightest and Average read it through the indexer, so they share its
 * layout. Count and Brightest clip to the image; Average does not, so its whole square must lie
 * inside.
 */
using StbImageSharp;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>A screenshot's pixels, decoded to RGB.</summary>
public sealed class PngImage
{
    private readonly byte[] _rgb;

    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public static PngImage Load(string path)
    {
        // Asking for three channels keeps the indexer's stride of 3 right even for a file with
        // alpha.
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new PngImage(image.Width, image.Height, image.Data);
    }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // Row by row: at width 540, (2, 1) starts at byte (540 + 2) * 3 = 1626. Keep x below
            // Width, as x = Width lands on the next row.
            int i = (y * Width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    /// <summary>Pixels in a rectangle (clipped to the image) for which the test holds.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        // x1 and y1 are exclusive: 258 to 270 spans 12 columns.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (test(this[x, y]))
                    n++;
            }
        return n;
    }

    /// <summary>The brightest pixel (by channel sum) within <paramref name="radius"/> of a point.</summary>
    public (int R, int G, int B) Brightest(int cx, int cy, int radius)
    {
        (int R, int G, int B) best = (0, 0, 0);
        for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                if (x < 0 || y < 0 || x >= Width || y >= Height)
                    continue;
                var p = this[x, y];
                // Ties keep the first pixel in row order; a square wholly outside gives black.
                if (p.R + p.G + p.B > best.R + best.G + best.B)
                    best = p;
            }
        return best;
    }

    /// <summary>The average colour of a small square around a point.</summary>
    public (int R, int G, int B) Average(int cx, int cy, int radius)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                var p = this[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        // Radius 2 averages 25 pixels, fractions dropped; a negative radius would divide by zero.
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }
}
