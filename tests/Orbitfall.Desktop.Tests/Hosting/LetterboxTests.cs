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
