namespace Orbitfall.Desktop.Rendering;

/// <summary>
/// The tiles of the view that a frame drew over the kept backdrop-and-lines layer. The next frame
/// puts back only those tiles from the layer instead of the whole view: on a software rasteriser
/// an opaque full-view copy every frame cost more than the rest of a play frame.
/// </summary>
internal sealed class DirtyTiles
{
    internal const int Size = 20;
    // Filtering and antialiased edges reach a pixel or so past a quad's own rectangle.
    private const float Pad = 2f;

    private readonly int _columns;
    private readonly int _rows;
    private bool[] _drawn;
    private bool[] _previous;
    private bool _all = true;

    public DirtyTiles(int width, int height)
    {
        _columns = (width + Size - 1) / Size;
        _rows = (height + Size - 1) / Size;
        _drawn = new bool[_columns * _rows];
        _previous = new bool[_columns * _rows];
    }

    public int Columns => _columns;
    public int Rows => _rows;

    /// <summary>Everything is to be put back: the target no longer holds the last frame as drawn.</summary>
    public void Forget() => _all = true;

    /// <summary>True when the next frame must put back the whole view.</summary>
    public bool All => _all;

    /// <summary>Starts a frame: what the last one drew becomes what is to be put back now.</summary>
    public void BeginFrame()
    {
        (_previous, _drawn) = (_drawn, _previous);
        Array.Clear(_drawn);
    }

    /// <summary>Called once the whole view was put back: from now on tiles are tracked.</summary>
    public void Restored() => _all = false;

    public bool WasDrawn(int column, int row) => _previous[row * _columns + column];

    /// <summary>Marks every tile the rectangle from (x0, y0) to (x1, y1) touches.</summary>
    public void Mark(float x0, float y0, float x1, float y1)
    {
        if (!(x1 >= x0 && y1 >= y0))
            return;
        int c0 = Clamp((int)MathF.Floor((x0 - Pad) / Size), _columns);
        int c1 = Clamp((int)MathF.Floor((x1 + Pad) / Size), _columns);
        int r0 = Clamp((int)MathF.Floor((y0 - Pad) / Size), _rows);
        int r1 = Clamp((int)MathF.Floor((y1 + Pad) / Size), _rows);
        if ((x1 + Pad) < 0f || (y1 + Pad) < 0f || (x0 - Pad) >= _columns * Size || (y0 - Pad) >= _rows * Size)
            return;
        for (int r = r0; r <= r1; r++)
            Array.Fill(_drawn, true, r * _columns + c0, c1 - c0 + 1);
    }

    /// <summary>Marks a rectangle turned by some angle about its centre: the circle round it.</summary>
    public void MarkTurned(float cx, float cy, float width, float height)
    {
        float r = 0.5f * MathF.Sqrt(width * width + height * height);
        Mark(cx - r, cy - r, cx + r, cy + r);
    }

    private static int Clamp(int v, int count) => v < 0 ? 0 : v >= count ? count - 1 : v;
}
