namespace Orbitfall.Desktop.Rendering;

/// <summary>
/// Places pictures on one texture page along a skyline, tallest first, each at the lowest place its
/// width fits (leftmost on a tie), with a margin of <paramref name="padding"/> pixels on every side so
/// that filtering and smaller mip levels never reach a neighbour. Of the page widths that are
/// multiples of 16, the one that leaves the smallest page wins; the page is as tall as the skyline,
/// rounded up to a multiple of 16, so the first four mip levels halve both sides exactly. A page is
/// memory for as long as the game runs, so its empty part counts.
/// </summary>
internal static class AtlasPacker
{
    /// <summary>The largest side a page may have: what every device of the graphics profile the game asks for takes.</summary>
    public const int MaxSide = 4096;

    /// <summary>Page sides are multiples of this.</summary>
    public const int Step = 16;

    /// <summary>Top-left corner of each picture (inside its margin), in input order; the page's size in pixels.</summary>
    public static (int X, int Y)[] Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, out int pageWidth, out int pageHeight)
    {
        var order = new int[sizes.Length];
        for (int i = 0; i < order.Length; i++)
            order[i] = i;
        var heights = new int[sizes.Length];
        var widths = new int[sizes.Length];
        int widest = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            heights[i] = sizes[i].Height + padding * 2;
            widths[i] = sizes[i].Width + padding * 2;
            widest = Math.Max(widest, widths[i]);
        }
        // Tallest first, then widest; ties keep input order, so the layout never depends on the sort's stability.
        Array.Sort(order, (a, b) => heights[b] != heights[a] ? heights[b].CompareTo(heights[a])
            : widths[b] != widths[a] ? widths[b].CompareTo(widths[a]) : a.CompareTo(b));

        (int X, int Y)[]? best = null;
        pageWidth = pageHeight = 0;
        var skyline = new List<(int X, int Width, int Y)>();
        for (int width = Math.Max(Step, (widest + Step - 1) / Step * Step); width <= MaxSide; width += Step)
        {
            var placed = Place(widths, heights, order, padding, width, skyline, out int used);
            int height = Math.Max(Step, (used + Step - 1) / Step * Step);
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

    // The skyline is the top edge of what is placed, as runs from left to right that together span the page.
    private static (int X, int Y)[] Place(int[] widths, int[] heights, int[] order, int padding, int pageWidth,
        List<(int X, int Width, int Y)> skyline, out int height)
    {
        var result = new (int X, int Y)[widths.Length];
        skyline.Clear();
        skyline.Add((0, pageWidth, 0));
        height = 0;
        foreach (int i in order)
        {
            int w = widths[i], h = heights[i];
            int bestTop = int.MaxValue, bestX = 0, bestY = 0;
            for (int s = 0; s < skyline.Count; s++)
            {
                int x = skyline[s].X;
                if (x + w > pageWidth)
                    break;
                // It rests on the highest run under its width.
                int y = 0;
                for (int r = s; r < skyline.Count && skyline[r].X < x + w; r++)
                    y = Math.Max(y, skyline[r].Y);
                if (y + h < bestTop)
                {
                    bestTop = y + h;
                    bestX = x;
                    bestY = y;
                }
            }
            result[i] = (bestX + padding, bestY + padding);
            height = Math.Max(height, bestTop);
            Raise(skyline, bestX, w, bestTop);
        }
        return result;
    }

    // The runs under [x, x + width) give way to one at top; neighbours at the same height merge.
    private static void Raise(List<(int X, int Width, int Y)> skyline, int x, int width, int top)
    {
        int end = x + width;
        int first = 0;
        while (skyline[first].X + skyline[first].Width <= x)
            first++;
        int last = first;
        while (last + 1 < skyline.Count && skyline[last + 1].X < end)
            last++;
        var head = skyline[first];
        var tail = skyline[last];
        skyline.RemoveRange(first, last - first + 1);
        int at = first;
        if (head.X < x)
            skyline.Insert(at++, (head.X, x - head.X, head.Y));
        skyline.Insert(at++, (x, width, top));
        int tailEnd = tail.X + tail.Width;
        if (tailEnd > end)
            skyline.Insert(at, (end, tailEnd - end, tail.Y));
        for (int k = skyline.Count - 1; k > 0; k--)
        {
            var a = skyline[k - 1];
            var b = skyline[k];
            if (a.Y == b.Y)
            {
                skyline[k - 1] = (a.X, a.Width + b.Width, a.Y);
                skyline.RemoveAt(k);
            }
        }
    }
}
