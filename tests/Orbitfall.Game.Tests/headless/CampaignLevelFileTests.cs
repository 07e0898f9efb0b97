/*
 * Copies the game's scene list and levels into a temporary content folder, cuts one level file
 * short and runs the campaign over the copy. The run must throw with that file's name and problem,
 * after one line of output for each scene that came before it.
 */
using GameCore.Headless;
using GameCore.LevelFiles;
using Orbitfall.Engine;
using Orbitfall.Testing;

namespace Orbitfall.Game.Tests.headless;

// A level file the campaign comes to and cannot read ends the run with the file's name: the game
// cannot go on past it, and waiting would only hide why.
public class CampaignLevelFileTests
{
    [Theory]
    [InlineData("tutorial1.json", 0)]
    [InlineData("tutorial2.json", 1)]
    public void A_damaged_level_file_ends_the_run_naming_it(string file, int scenesBefore)
    {
        using var content = new TempFolder();
        using var data = new TempFolder();
        Directory.CreateDirectory(Path.Combine(content.Path, "levels"));
        File.Copy(Path.Combine(ContentPaths.Root, SceneList.FileName), Path.Combine(content.Path, SceneList.FileName));
        foreach (var level in Directory.GetFiles(ContentPaths.Levels))
            File.Copy(level, Path.Combine(content.Path, "levels", Path.GetFileName(level)));
        // Comes after the copying so that it replaces the good file; the JSON breaks off after a
        // key and cannot parse.
        File.WriteAllText(Path.Combine(content.Path, "levels", file), "{ \"player\": ");

        var output = new StringWriter();
        LevelFileException e;
        e = Assert.Throws<LevelFileException>(() => HeadlessCampaign.Run(new HeadlessCampaign.Options
        {
            ContentRoot = content.Path,
            DataFolder = data.Path,
            Player = "good",
            MaxScenes = 3,
            MaxSeconds = 600,
        }, output, new MemoryLog()));

        Assert.Equal("levels/" + file, e.File);
        Assert.Contains("not valid JSON", e.Problem);
        // The other tutorial stays whole: with tutorial2 damaged the first still gets its line, so
        // the error comes on reaching the level, not up front.
        Assert.Equal(scenesBefore, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
