using Orbitfall.Desktop.Rendering;

namespace Orbitfall.Desktop.Tests.Rendering;

public class DirtyTilesTests
{
    private const int S = DirtyTiles.Size;

    // A 540 x 960 view: 27 x 48 tiles. The rectangle, and the first and last tile (column, row) it
    // leaves to be put back, or -1 for none; a quad's filtered edge reaches two pixels past it.
    [Theory]
    [InlineData(25f, 25f, 35f, 35f, 1, 1, 1, 1)]
    [InlineData(19f, 21f, 21f, 39f, 0, 0, 1, 2)]
    [InlineData(-50f, -50f, 5f, 5f, 0, 0, 0, 0)]
    [InlineData(530f, 950f, 900f, 2000f, 26, 47, 26, 47)]
    [InlineData(-500f, -500f, 5000f, 5000f, 0, 0, 26, 47)]
    [InlineData(-50f, 100f, -3f, 120f, -1, -1, -1, -1)]
    [InlineData(600f, 100f, 700f, 120f, -1, -1, -1, -1)]
    [InlineData(100f, 100f, 50f, 120f, -1, -1, -1, -1)]
    [InlineData(float.NaN, 100f, 120f, 120f, -1, -1, -1, -1)]
    public void A_mark_covers_the_tiles_its_rectangle_touches(float x0, float y0, float x1, float y1, int c0, int r0, int c1, int r1)
    {
        var tiles = new DirtyTiles(540, 960);
        tiles.Restored();
        tiles.BeginFrame();
        tiles.Mark(x0, y0, x1, y1);
        tiles.BeginFrame();
        Assert.False(tiles.All);
        for (int r = 0; r < tiles.Rows; r++)
            for (int c = 0; c < tiles.Columns; c++)
            {
                bool inside = c0 >= 0 && c >= c0 && c <= c1 && r >= r0 && r <= r1;
                Assert.True(inside == tiles.WasDrawn(c, r), $"tile ({c}, {r})");
            }
    }

    // What a frame drew is put back by the next frame only, and a forgotten target is put back whole.
    [Fact]
    public void Marks_last_one_frame_and_forgetting_asks_for_the_whole_view()
    {
        var tiles = new DirtyTiles(540, 960);
        Assert.True(tiles.All);
        tiles.Restored();
        tiles.BeginFrame();
        tiles.Mark(S * 3 + 5, S * 4 + 5, S * 3 + 6, S * 4 + 6);
        tiles.BeginFrame();
        Assert.True(tiles.WasDrawn(3, 4));
        tiles.BeginFrame();
        Assert.False(tiles.WasDrawn(3, 4));
        tiles.Forget();
        Assert.True(tiles.All);
    }
}
