using System.Text.Json;
using GameCore.Clicker;
using GameCore.Headless;
using Orbitfall.Engine;
using Orbitfall.Testing;

namespace Orbitfall.Game.Tests.headless;

// A whole-game run keeps the data folder as the window does: the wallet in the preferences, the two
// level events in the analytics log, and a second run goes on from both.
public class CampaignDataFolderTests
{
    private static HeadlessCampaign.Result Run(string folder, int scenes, Func<Scene, bool>? starting = null)
    {
        return HeadlessCampaign.Run(new HeadlessCampaign.Options
        {
            ContentRoot = ContentPaths.Root,
            DataFolder = folder,
            Player = "good",
            MaxScenes = scenes,
            MaxSeconds = 3000,
            SceneStarting = starting,
        }, new StringWriter(), new MemoryLog());
    }

    private static int StoredCoins(string folder) =>
        new PreferenceStore(Path.Combine(folder, HeadlessCampaign.PreferencesFileName), new MemoryLog()).GetInt(CoinManager.CoinKey);

    [Fact]
    public void Coins_carry_over_scenes_and_runs_and_the_level_events_are_logged()
    {
        using var data = new TempFolder();
        var coinsAtStart = new List<int>();
        bool Starting(Scene _)
        {
            coinsAtStart.Add(World.Current!.Preferences!.GetInt(CoinManager.CoinKey));
            return true;
        }

        var first = Run(data.Path, 3, Starting);
        int afterFirst = StoredCoins(data.Path);
        var second = Run(data.Path, 1, Starting);

        Assert.Equal(4, coinsAtStart.Count);
        Assert.Equal(0, coinsAtStart[0]);
        // Every hit earns a coin; nothing resets the wallet between scenes.
        Assert.True(coinsAtStart[1] > 0 && coinsAtStart[2] > coinsAtStart[1], string.Join(",", coinsAtStart));
        Assert.True(afterFirst > coinsAtStart[2]);
        Assert.Equal(afterFirst, coinsAtStart[3]);

        var events = File.ReadAllLines(data.File(HeadlessCampaign.AnalyticsFileName))
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString())
            .ToList();
        Assert.All(events, e => Assert.Contains(e, new[] { "level_start", "level_finish" }));
        int wins = first.Scenes.Concat(second.Scenes).Count(s => s.Outcome == "won");
        Assert.Equal(wins, events.Count(e => e == "level_finish"));
        Assert.True(events.Count(e => e == "level_start") >= 4);
    }
}
