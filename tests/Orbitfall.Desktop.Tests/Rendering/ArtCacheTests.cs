using Orbitfall.Desktop.Art;
using Orbitfall.Desktop.Rendering;
using Orbitfall.Desktop.Tests.Window;

namespace Orbitfall.Desktop.Tests.Rendering;

public class ArtCacheTests
{
    private static readonly Guid Build = Guid.Parse("0b4c51f6-5a53-4a7e-9a0c-6c0f5e2d9a11");

    [Fact]
    public void The_painted_atlas_comes_back_from_the_cache_byte_for_byte_with_its_places()
    {
        using var folder = new TempFolder();
        var painted = SpriteAtlas.PaintPage(SpriteAtlas.Painted.Length + 1);
        new ArtCache(folder.Path, Build).Save("atlas", painted);

        Assert.True(new ArtCache(folder.Path, Build).TryLoad("atlas", out var read));
        Assert.Equal((painted.Width, painted.Height), (read.Width, read.Height));
        Assert.Equal(painted.Places, read.Places);
        Assert.Equal(painted.Levels.Length, read.Levels.Length);
        for (int i = 0; i < painted.Levels.Length; i++)
            Assert.Equal(painted.Levels[i], read.Levels[i]);
        // The whole chain, down to one pixel.
        Assert.Equal(4, read.Levels[^1].Length);
    }

    [Fact]
    public void Another_builds_file_a_cut_file_and_a_missing_one_are_all_painted_over()
    {
        using var folder = new TempFolder();
        var picture = new CachedPicture(4, 2, new[] { new byte[4 * 2 * 4], new byte[2 * 1 * 4], new byte[4] }, new[] { (1, 0, 2, 2) });
        new ArtCache(folder.Path, Build).Save("p", picture);

        Assert.False(new ArtCache(folder.Path, Guid.NewGuid()).TryLoad("p", out _));
        Assert.False(new ArtCache(folder.Path, Build).TryLoad("other", out _));
        Assert.False(new ArtCache(null, Build).TryLoad("p", out _));

        string file = Path.Combine(folder.Path, "p.art");
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..^1]);
        Assert.False(new ArtCache(folder.Path, Build).TryLoad("p", out _));
        File.WriteAllBytes(file, [.. bytes, 0]);
        Assert.False(new ArtCache(folder.Path, Build).TryLoad("p", out _));
        File.WriteAllBytes(file, bytes);
        Assert.True(new ArtCache(folder.Path, Build).TryLoad("p", out var back));
        Assert.Equal(picture.Places, back.Places);
    }
}
