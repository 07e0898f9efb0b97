using System.Numerics;
using Orbitfall.Desktop;

namespace Orbitfall.Desktop.Tests.Hosting;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 600, 231, 0, 338, 600)]   // wide: bars left and right
    [InlineData(540, 1000, 0, 20, 540, 960)]   // tall: bars top and bottom
    [InlineData(700, 800, 125, 0, 450, 800)]
    [InlineData(541, 960, 0, 0, 540, 960)]     // one spare column: rounds into a bar, not a stretch
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 600, 0, 0, 0, 0)]
    public void Fit_TakesTheLargestCentredNineBySixteenRectangle(int w, int h, int x, int y, int bw, int bh)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal((x, y, bw, bh), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(540, 1000)]
    [InlineData(1920, 1080)]
    public void MouseMapsBackThroughTheSameRectangle(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(Vector2.Zero, box.ToVirtual(new Vector2(box.X, box.Y)));
        AssertNear(new Vector2(540, 960), box.ToVirtual(new Vector2(box.X + box.Width, box.Y + box.Height)));
        var p = new Vector2(123.5f, 777.25f);
        AssertNear(p, box.ToVirtual(box.ToWindow(p)));
    }

    // The interface is laid out in the 540 x 960 view; at every window size the view, margin and
    // all, lands inside the window, at one scale on both axes, filling one of them.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(400, 1200)]
    [InlineData(541, 961)]
    [InlineData(333, 777)]
    [InlineData(2560, 1440)]
    [InlineData(100, 100)]
    public void TheWholeViewLandsInsideTheWindowAtOneScale(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        var topLeft = box.ToWindow(Vector2.Zero);
        var bottomRight = box.ToWindow(new Vector2(540, 960));
        Assert.InRange(topLeft.X, 0f, w);
        Assert.InRange(topLeft.Y, 0f, h);
        Assert.InRange(bottomRight.X, 0f, w + 0.01f);
        Assert.InRange(bottomRight.Y, 0f, h + 0.01f);
        // Square pixels: 9:16 to within the rounding of one pixel.
        Assert.InRange(box.Width / 540f - box.Height / 960f, -1.5f / 540f, 1.5f / 540f);
        Assert.True(box.Width >= w - 1 || box.Height >= h - 1, $"{w}x{h}: {box.Width}x{box.Height} fills neither side");
        // An element 8 px inside the view is inside the window, off the bars.
        var margin = box.ToWindow(new Vector2(8, 8));
        Assert.True(margin.X > topLeft.X && margin.Y > topLeft.Y);
    }

    [Fact]
    public void APointOnABar_LiesOutsideTheVirtualScreen()
    {
        var box = Letterbox.Fit(800, 600);
        var left = box.ToVirtual(new Vector2(100, 300));
        var right = box.ToVirtual(new Vector2(700, 300));
        Assert.True(left.X < 0);
        Assert.True(right.X > 540);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
