namespace Orbitfall.Desktop.Rendering;

/// <summary>
/// Places pictures on one texture page in shelves (rows), tallest first, each with a margin of
/// <paramref name="padding"/> pixels on every side so that filtering and smaller mip levels never
/// reach a neighbour. The page is square, a power of two, the smallest that fits.
/// </summary>
internal static class AtlasPacker
{
    /// <summary>Top-left corner of each picture (inside its margin), in input order; the page's side in pixels.</summary>
    public static (int X, int Y)[] Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, out int pageSize)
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
        for (pageSize = 64; ; pageSize *= 2)
        {
            if (pageSize < widest)
                continue;
            var placed = TryPlace(sizes, order, padding, pageSize);
            if (placed is not null)
                return placed;
            if (pageSize > 16384)
                throw new InvalidOperationException("The sprites do not fit on one texture page.");
        }
    }

    private static (int X, int Y)[]? TryPlace(ReadOnlySpan<(int Width, int Height)> sizes, int[] order, int padding, int pageSize)
    {
        var result = new (int X, int Y)[sizes.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = sizes[i].Width + padding * 2, h = sizes[i].Height + padding * 2;
            if (x + w > pageSize)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + h > pageSize)
                return null;
            result[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return result;
    }
}
