using System.Text.Json;
using GameCore.Headless;
using GameCore.Scenes;
using Orbitfall.Engine;
using Orbitfall.Game.Tests;
using Orbitfall.Testing;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

public class CampaignRunTests
{
    private static HeadlessCampaign.Result Run(string dataFolder, int scenes, StringWriter output)
    {
        GameManager.ResetForTests();
        LevelManager.ResetForTests();
        SaveManager.ResetForTests();
        Assert.True(TapSchedule.TryParse("auto", out var taps, out _));
        var options = new HeadlessCampaign.Options
        {
            ContentRoot = ContentPaths.Root,
            DataFolder = dataFolder,
            MaxScenes = scenes,
            MaxSeconds = 3600,
            Taps = taps,
        };
        try
        {
            return HeadlessCampaign.Run(options, output, new MemoryLog());
        }
        finally
        {
            GameManager.ResetForTests();
            LevelManager.ResetForTests();
            SaveManager.ResetForTests();
        }
    }

    [Fact]
    public void Every_scene_of_the_build_is_won_in_order_and_a_second_run_goes_on_past_the_tutorials()
    {
        using var data = new TempFolder();
        var output = new StringWriter();
        var list = SceneList.Read(Path.Combine(ContentPaths.Root, SceneList.FileName));

        var first = Run(data.Path, scenes: 15, output);

        Assert.Equal(15, first.Scenes.Count);
        for (int i = 0; i < 15; i++)
        {
            var s = first.Scenes[i];
            Assert.True(s.Outcome == "won", $"{s.Scene}: {s.Outcome} after {s.Seconds} s");
            Assert.Equal(list.Paths[i + 1], s.Scene);
            Assert.Equal(i + 1, s.LevelNumber);
        }
        // One JSON line per scene, as printed.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(15, lines.Length);
        using (var doc = JsonDocument.Parse(lines[0]))
        {
            Assert.Equal(list.Paths[1], doc.RootElement.GetProperty("scene").GetString());
            Assert.Equal("won", doc.RootElement.GetProperty("outcome").GetString());
            Assert.True(doc.RootElement.GetProperty("seconds").GetDouble() > 0);
        }

        // The last level was won and the next one loaded before the quit: after the last level
        // comes the first level, not a tutorial, in this run and after a restart.
        var second = Run(data.Path, scenes: 1, new StringWriter());
        Assert.Equal(list.Paths[4], second.Scenes[0].Scene);
        Assert.Equal(16, second.Scenes[0].LevelNumber);
        Assert.Equal("won", second.Scenes[0].Outcome);
    }

    [Fact]
    public void Without_auto_taps_the_run_waits_at_the_start_screen_until_its_time_is_up()
    {
        using var data = new TempFolder();
        GameManager.ResetForTests();
        LevelManager.ResetForTests();
        SaveManager.ResetForTests();
        var result = HeadlessCampaign.Run(new HeadlessCampaign.Options { ContentRoot = ContentPaths.Root, DataFolder = data.Path, MaxSeconds = 5 },
            new StringWriter(), new MemoryLog());
        GameManager.ResetForTests();
        LevelManager.ResetForTests();
        SaveManager.ResetForTests();

        var only = Assert.Single(result.Scenes);
        Assert.Equal("timeout", only.Outcome);
        Assert.True(only.Seconds < 0.1, "play stays frozen behind the start screen");
        Assert.InRange(result.Seconds, 5, 5.1);
    }
}
