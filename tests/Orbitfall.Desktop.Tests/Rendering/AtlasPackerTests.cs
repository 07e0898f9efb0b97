using Orbitfall.Desktop.Rendering;

namespace Orbitfall.Desktop.Tests.Rendering;

public class AtlasPackerTests
{
    // Overlapping margins would let one sprite's filtering (or a smaller mip level) pick up its neighbour.
    private static void AssertApartAndInside((int Width, int Height)[] sizes, (int X, int Y)[] places, int padding, int width, int height)
    {
        for (int i = 0; i < sizes.Length; i++)
        {
            var (x, y) = places[i];
            Assert.True(x - padding >= 0 && y - padding >= 0, $"sprite {i} margin leaves the page at the top left");
            Assert.True(x + sizes[i].Width + padding <= width && y + sizes[i].Height + padding <= height, $"sprite {i} margin leaves the page");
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
        var places = AtlasPacker.Pack(sizes, SpriteAtlas.Padding, out int width, out int height);
        // Less page than the square of 1024 a square packing needs for them.
        Assert.True((long)width * height < 1024 * 1024, $"{width} x {height}");
        AssertApartAndInside(sizes, places, SpriteAtlas.Padding, width, height);
    }

    // Of the widths that are multiples of 16, the one leaving the smallest page; its height a multiple
    // of 16 too (so the first four mip levels halve it exactly), at least 16.
    [Theory]
    [InlineData(1, 10, 10, 0, 16, 16)]
    [InlineData(1, 64, 64, 0, 64, 64)]        // exactly one picture
    [InlineData(1, 64, 64, 1, 80, 80)]        // the margin no longer fits: the next multiple of 16
    [InlineData(36, 30, 30, 4, 80, 688)]      // two a row, eighteen rows: less page than six by six
    [InlineData(3, 500, 20, 8, 528, 112)]     // three rows of one rather than one row of three
    [InlineData(4, 1000, 1000, 0, 2000, 2000)] // as square as it gets on equal area
    public void The_page_is_the_smallest_that_holds_everything(int count, int w, int h, int padding, int expectedWidth, int expectedHeight)
    {
        var sizes = Enumerable.Repeat((w, h), count).ToArray();
        var places = AtlasPacker.Pack(sizes, padding, out int width, out int height);
        Assert.Equal((expectedWidth, expectedHeight), (width, height));
        AssertApartAndInside(sizes, places, padding, width, height);
    }

    [Fact]
    public void Short_pictures_stack_beside_a_tall_one()
    {
        // Rows as tall as their tallest picture would take 64 x 112: the two flat ones share a row.
        var sizes = new (int, int)[] { (32, 16), (64, 64), (32, 16), (32, 32) };
        var places = AtlasPacker.Pack(sizes, 0, out int width, out int height);
        Assert.Equal((64, 96), (width, height));
        AssertApartAndInside(sizes, places, 0, width, height);
    }

    [Fact]
    public void Sprites_that_fit_on_no_page_are_refused()
    {
        var sizes = Enumerable.Repeat((4000, 4000), 2).ToArray();
        Assert.Throws<InvalidOperationException>(() => AtlasPacker.Pack(sizes, 0, out _, out _));
    }
}
