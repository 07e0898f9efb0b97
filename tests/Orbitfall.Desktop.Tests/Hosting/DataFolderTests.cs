using Orbitfall.Desktop;

namespace Orbitfall.Desktop.Tests.Hosting;

public class DataFolderTests
{
    [Theory]
    // flag, ORBITFALL_DATA_DIR, XDG_DATA_HOME, HOME, current folder -> folder
    [InlineData("/flag", "/env", "/xdg", "/home/u", "/cwd", "/flag")]
    [InlineData("rel/dir", "/env", "/xdg", "/home/u", "/cwd", "/cwd/rel/dir")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/cwd", "/env")]
    [InlineData("", "/env", "/xdg", "/home/u", "/cwd", "/env")]
    [InlineData(null, "envrel", "/xdg", "/home/u", "/cwd", "/cwd/envrel")]
    [InlineData(null, null, "/xdg", "/home/u", "/cwd", "/xdg/Orbitfall")]
    [InlineData(null, "", "/xdg", "/home/u", "/cwd", "/xdg/Orbitfall")]
    [InlineData(null, null, "", "/home/u", "/cwd", "/home/u/.local/share/Orbitfall")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/cwd", "/home/u/.local/share/Orbitfall")] // XDG says: ignore relative paths
    [InlineData(null, null, null, "/home/u", "/cwd", "/home/u/.local/share/Orbitfall")]
    public void Resolve_FollowsTheOrderOfPrecedence(string? flag, string? env, string? xdg, string? home, string cwd, string expected) =>
        Assert.Equal(expected, DataFolder.Resolve(flag, env, xdg, home, cwd));

    [Fact]
    public void Resolve_WithNothingToGoOn_SaysHowToFixIt()
    {
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, null, null, null, "/cwd"));
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void ResolveAndCreate_MakesAMissingFolderWithItsParents()
    {
        string root = Path.Combine(Path.GetTempPath(), "orbitfall-datafolder-" + Guid.NewGuid().ToString("N"));
        string target = Path.Combine(root, "a", "b");
        try
        {
            Assert.Equal(target, DataFolder.ResolveAndCreate(target));
            Assert.True(Directory.Exists(target));
            // Once more on the existing folder: no error, same answer.
            Assert.Equal(target, DataFolder.ResolveAndCreate(target));
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, recursive: true);
        }
    }
}
