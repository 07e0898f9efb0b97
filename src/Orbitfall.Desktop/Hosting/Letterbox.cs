using System.Numerics;

namespace Orbitfall.Desktop;

/// <summary>
/// The largest rectangle of the virtual screen's aspect that fits the window, centred, in whole
/// pixels; the rest of the window is bars. The same rectangle maps the mouse back.
/// </summary>
public readonly struct Letterbox
{
    public const int VirtualWidth = 540;
    public const int VirtualHeight = 960;

    public Letterbox(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Window pixels per virtual pixel.</summary>
    public float Scale => Width / (float)VirtualWidth;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(0, 0, 0, 0);
        float sx = windowWidth / (float)VirtualWidth;
        float sy = windowHeight / (float)VirtualHeight;
        // The axis that limits the scale takes the whole window, so rounding never leaves a stray bar there.
        int w, h;
        if (sx <= sy)
        {
            w = windowWidth;
            h = Math.Min(windowHeight, (int)MathF.Round(VirtualHeight * sx));
        }
        else
        {
            h = windowHeight;
            w = Math.Min(windowWidth, (int)MathF.Round(VirtualWidth * sy));
        }
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window pixel in virtual-screen pixels (may lie outside the screen when over a bar).</summary>
    public Vector2 ToVirtual(Vector2 window)
    {
        if (Width <= 0 || Height <= 0)
            return Vector2.Zero;
        return new Vector2(
            (window.X - X) * VirtualWidth / Width,
            (window.Y - Y) * VirtualHeight / Height);
    }

    /// <summary>A virtual-screen pixel in window pixels.</summary>
    public Vector2 ToWindow(Vector2 virtualPoint) =>
        new(X + virtualPoint.X * Width / VirtualWidth, Y + virtualPoint.Y * Height / VirtualHeight);
}
