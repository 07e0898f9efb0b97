using System.Text.Json;
using GameCore.Headless;
using GameCore.LevelFiles;
using Orbitfall.Engine;
using Orbitfall.Game.Tests;
using Orbitfall.Testing;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

public class CampaignRunTests
{
    private static HeadlessCampaign.Result Run(string dataFolder, int scenes, StringWriter output, string player = "good")
    {
        var options = new HeadlessCampaign.Options
        {
            ContentRoot = ContentPaths.Root,
            DataFolder = dataFolder,
            MaxScenes = scenes,
            MaxSeconds = 7200,
            Player = player,
        };
        return HeadlessCampaign.Run(options, output, new MemoryLog());
    }

    // A lost scene is played again; a won one leads to the next, the tutorials come once, and after
    // the last level the first level follows, in the run and after a restart.
    [Fact]
    public void Scenes_follow_in_order_with_retries_and_wrap_to_the_first_level_and_a_second_run_goes_on_where_the_first_stopped()
    {
        using var data = new TempFolder();
        var output = new StringWriter();
        var list = SceneList.Read(Path.Combine(ContentPaths.Root, SceneList.FileName));
        int last = list.Paths.Count - 1;
        int firstLevel = list.FirstTutorialIndex + 3;

        var first = Run(data.Path, scenes: 24, output);

        Assert.Equal(24, first.Scenes.Count);
        int index = 1, number = 1;
        foreach (var s in first.Scenes)
        {
            Assert.Equal(list.Paths[index], s.Scene);
            Assert.Equal(number, s.LevelNumber);
            Assert.NotEqual("timeout", s.Outcome);
            if (s.Outcome != "won")
                continue;
            number++;
            index = index == last ? firstLevel : index + 1;
        }
        Assert.True(number > last, $"the run reached level number {number}");
        // One JSON line per scene, as printed.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(24, lines.Length);
        using (var doc = JsonDocument.Parse(lines[0]))
        {
            Assert.Equal(list.Paths[1], doc.RootElement.GetProperty("scene").GetString());
            Assert.Equal("won", doc.RootElement.GetProperty("outcome").GetString());
            Assert.True(doc.RootElement.GetProperty("seconds").GetDouble() > 0);
        }

        var second = Run(data.Path, scenes: 1, new StringWriter());
        Assert.Equal(list.Paths[index], second.Scenes[0].Scene);
        Assert.Equal(number, second.Scenes[0].LevelNumber);
    }

    // Idle never plays, but it presses the start and end screens' buttons, so the run goes on.
    [Fact]
    public void An_idle_player_gets_past_the_start_and_end_screens()
    {
        using var data = new TempFolder();
        var result = Run(data.Path, scenes: 2, new StringWriter(), player: "idle");
        Assert.Equal(2, result.Scenes.Count);
        Assert.Equal("won", result.Scenes[0].Outcome);
        Assert.Equal(0, result.Scenes[0].Crossings);
    }
}
