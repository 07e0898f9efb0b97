namespace Orbitfall.Desktop.Rendering;

/// <summary>
/// Places pictures on one texture page in shelves (rows), tallest first, each with a margin of
/// <paramref name="padding"/> pixels on every side so that filtering and smaller mip levels never
/// reach a neighbour. Of the page widths that are powers of two, the one that leaves the smallest
/// page wins; the page is as tall as its shelves, rounded up to a multiple of 16 so the first four
/// mip levels halve it exactly. A page is memory for as long as the game runs, so its empty part counts.
/// </summary>
internal static class AtlasPacker
{
    /// <summary>The largest side a page may have: what every device of the graphics profile the game asks for takes.</summary>
    public const int MaxSide = 4096;

    /// <summary>Top-left corner of each picture (inside its margin), in input order; the page's size in pixels.</summary>
    public static (int X, int Y)[] Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, out int pageWidth, out int pageHeight)
    {
        var order = new int[sizes.Length];
        for (int i = 0; i < order.Length; i++)
            order[i] = i;
        var heights = new int[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
            heights[i] = sizes[i].Height;
        // Tallest first; ties keep input order, so the layout never depends on the sort's stability.
        Array.Sort(order, (a, b) => heights[b] != heights[a] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));

        int widest = 0;
        foreach (var s in sizes)
            widest = Math.Max(widest, s.Width + padding * 2);
        (int X, int Y)[]? best = null;
        pageWidth = pageHeight = 0;
        for (int width = 64; width <= MaxSide; width *= 2)
        {
            if (width < widest)
                continue;
            var placed = Place(sizes, order, padding, width, out int used);
            int height = Math.Max(16, (used + 15) / 16 * 16);
            if (height > MaxSide)
                continue;
            long area = (long)width * height, bestArea = (long)pageWidth * pageHeight;
            // On equal area the squarer page: its mip chain is shorter.
            if (best is null || area < bestArea || (area == bestArea && Math.Max(width, height) < Math.Max(pageWidth, pageHeight)))
            {
                best = placed;
                pageWidth = width;
                pageHeight = height;
            }
        }
        return best ?? throw new InvalidOperationException("The sprites do not fit on one texture page.");
    }

    private static (int X, int Y)[] Place(ReadOnlySpan<(int Width, int Height)> sizes, int[] order, int padding, int pageWidth, out int height)
    {
        var result = new (int X, int Y)[sizes.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = sizes[i].Width + padding * 2, h = sizes[i].Height + padding * 2;
            if (x + w > pageWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            result[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        height = y + shelf;
        return result;
    }
}
