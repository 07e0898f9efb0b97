using Orbitfall.Desktop.Rendering;

namespace Orbitfall.Desktop.Tests.Rendering;

public class AtlasPackerTests
{
    // Overlapping margins would let one sprite's filtering (or a smaller mip level) pick up its neighbour.
    private static void AssertApartAndInside((int Width, int Height)[] sizes, (int X, int Y)[] places, int padding, int page)
    {
        for (int i = 0; i < sizes.Length; i++)
        {
            var (x, y) = places[i];
            Assert.True(x - padding >= 0 && y - padding >= 0, $"sprite {i} margin leaves the page at the top left");
            Assert.True(x + sizes[i].Width + padding <= page && y + sizes[i].Height + padding <= page, $"sprite {i} margin leaves the page");
            for (int j = i + 1; j < sizes.Length; j++)
            {
                var (u, v) = places[j];
                bool apart = x + sizes[i].Width + padding <= u - padding || u + sizes[j].Width + padding <= x - padding
                          || y + sizes[i].Height + padding <= v - padding || v + sizes[j].Height + padding <= y - padding;
                Assert.True(apart, $"sprites {i} and {j} (with margins) overlap");
            }
        }
    }

    [Fact]
    public void TheGamesSprites_FitOnOnePageWithTheirMargins()
    {
        // The painted sizes, in the order the host paints them.
        var sizes = new (int, int)[]
        {
            (128, 128), (256, 256), (256, 256), (128, 128), (128, 128), (128, 32), (128, 128), (32, 32), (64, 64),
            (96, 96), (96, 72), (64, 30), (96, 96), (96, 96), (96, 96), (96, 96), (96, 96), (270, 480),
        };
        var places = AtlasPacker.Pack(sizes, SpriteAtlas.Padding, out int page);
        Assert.Equal(1024, page);
        AssertApartAndInside(sizes, places, SpriteAtlas.Padding, page);
    }

    [Theory]
    [InlineData(1, 10, 10, 0, 64)]
    [InlineData(1, 64, 64, 0, 64)]     // exactly the smallest page
    [InlineData(1, 64, 64, 1, 128)]    // the margin no longer fits: the next size up
    [InlineData(36, 30, 30, 4, 256)]   // six shelves of six
    [InlineData(37, 30, 30, 4, 512)]   // one more does not fit
    [InlineData(3, 500, 20, 8, 1024)]  // one wide row each
    public void ThePageIsTheSmallestPowerOfTwoThatHoldsEverything(int count, int w, int h, int padding, int expected)
    {
        var sizes = Enumerable.Repeat((w, h), count).ToArray();
        var places = AtlasPacker.Pack(sizes, padding, out int page);
        Assert.Equal(expected, page);
        AssertApartAndInside(sizes, places, padding, page);
    }
}
