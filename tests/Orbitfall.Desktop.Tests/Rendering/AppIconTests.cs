/*
 * Checks the icon from the painter's pixels through to the encoded files. Fresh paintings are
 * sampled for shape and colour, then encoded as PNG and ICO and decoded again with StbImageSharp.
 * The committed icons are found by climbing from the test's folder to the repository root, and are
 * compared with a new painting. Both ICO tests share AssertIco, which walks the directory and
 * hands each embedded picture to AssertClose.
 */
using System.Buffers.Binary;
using Orbitfall.Desktop.Art;
using StbImageSharp;

namespace Orbitfall.Desktop.Tests.Rendering;

/// <summary>The application icon: painted at every size, written as PNG and ICO files that read back, and the committed copies still the painter's.</summary>
public class AppIconTests
{
    private static readonly string IconFolder = Path.Combine(RepositoryRoot(), "packaging", "icons");

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(256)]
    public void EachSize_IsARoundedSquare_WithTheShipOverThePlanet(int size)
    {
        var rgba = IconFiles.Rgba(AppIconPainter.Paint(size));
        Assert.Equal(size * size * 4, rgba.Length);
        // Pixels lie row by row, four bytes each, with alpha last: at size 16, pixel (8, 8) has
        // its alpha at (8 * 16 + 8) * 4 + 3 = 547.
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        // The corners are cut round; the middle is opaque.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // Gold in the planet's middle, and the ship's light grey in the upper right, at every size.
        int centre = ((int)(0.58f * size) * size + (int)(0.46f * size)) * 4;
        // Gold shows as red well above blue. At 16 px the sample is column 7, row 9, so its red
        // byte is at (9 * 16 + 7) * 4 = 604.
        Assert.True(rgba[centre] > rgba[centre + 2] + 40, $"no gold planet at {size} px");
        int grey = 0;
        for (int y = 0; y < size / 2; y++)
            for (int x = size / 2; x < size; x++)
            {
                int i = (y * size + x) * 4;
                // Grey here means bright, with red and blue close together, and nearly opaque,
                // which keeps gold and the cut corner out of the count.
                if (rgba[i] > 120 && Math.Abs(rgba[i] - rgba[i + 2]) < 40 && rgba[i + 3] > 200)
                    grey++;
            }
        // One pixel in a hundred, rounded down: 2 at 16 px, 10 at 32 px, 655 at 256 px.
        Assert.True(grey >= size * size / 100, $"the ship shows {grey} pixels at {size} px");
    }

    [Fact]
    public void APng_ReadsBack_AsThePicture()
    {
        var canvas = AppIconPainter.Paint(48);
        var image = ImageResult.FromMemory(IconFiles.Png(canvas), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((48, 48), (image.Width, image.Height));
        // PNG loses nothing, so the bytes must match exactly; no tolerance is needed within one
        // run.
        Assert.Equal(IconFiles.Rgba(canvas), image.Data);
    }

    [Fact]
    public void TheIco_HoldsEverySize_SmallestFirst_EachAPngOfItsSize()
    {
        var sizes = AppIconPainter.IcoSizes;
        var pngs = sizes.Select(s => IconFiles.Png(AppIconPainter.Paint(s))).ToList();
        var ico = IconFiles.Ico(pngs, sizes);
        AssertIco(ico, sizes);
    }

    [Fact]
    public void TheCommittedIcons_AreWhatThePainterPaints()
    {
        // Painted again where this test runs; maths libraries may differ in the last bit, never by more.
        foreach (int size in AppIconPainter.PngSizes)
        {
            string file = Path.Combine(IconFolder, $"orbitfall-{size}.png");
            AssertClose(IconFiles.Rgba(AppIconPainter.Paint(size)), File.ReadAllBytes(file), file);
        }
        var ico = File.ReadAllBytes(Path.Combine(IconFolder, "orbitfall.ico"));
        AssertIco(ico, AppIconPainter.IcoSizes);
    }

    /// <summary>
    /// Expects the pictures in the order of sizes, and checks the directory fields before decoding
    /// what they point to.
    /// </summary>
    private static void AssertIco(byte[] ico, int[] sizes)
    {
        var span = ico.AsSpan();
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(span));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(span[2..]));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(span[4..]));
        // The header takes 6 bytes and each directory entry 16, so three sizes would put the first
        // picture at byte 54.
        int expectedOffset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            var entry = span.Slice(6 + 16 * i, 16);
            // One byte cannot hold 256, so the ICO format writes that side as 0.
            int width = entry[0] == 0 ? 256 : entry[0];
            int height = entry[1] == 0 ? 256 : entry[1];
            Assert.Equal((sizes[i], sizes[i]), (width, height));
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // Laid end to end, nothing between and nothing past the end.
            Assert.Equal(expectedOffset, offset);
            expectedOffset += length;
            Assert.True(expectedOffset <= ico.Length, $"entry {i} runs past the end of the file");
            var image = ImageResult.FromMemory(ico.AsSpan(offset, length).ToArray(), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((sizes[i], sizes[i]), (image.Width, image.Height));
            AssertClose(IconFiles.Rgba(AppIconPainter.Paint(sizes[i])), ico.AsSpan(offset, length).ToArray(), $"ICO entry {sizes[i]}");
        }
        // With every offset already matched, ending on the file's length rules out stray bytes
        // after the last picture.
        Assert.Equal(ico.Length, expectedOffset);
    }

    private static void AssertClose(byte[] painted, byte[] png, string what)
    {
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        // Equal lengths are settled first, because the loop indexes both arrays by the painted
        // one.
        Assert.Equal(painted.Length, image.Data.Length);
        int worst = 0;
        for (int i = 0; i < painted.Length; i++)
            worst = Math.Max(worst, Math.Abs(painted[i] - image.Data[i]));
        // The worst single channel decides: a difference of 2 passes, 3 fails.
        Assert.True(worst <= 2, $"{what} differs from the painter by up to {worst} levels: paint it again with --write-icons packaging/icons");
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file. Above the
        // drive's root Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Orbitfall.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root (Orbitfall.sln) is not above the test's folder");
    }
}
