/*
 * Plays two levels without a screen and compares what the record book counted with what the run
 * itself reported. The save is written to a temporary folder, HeadlessCampaign plays from it and
 * leaves its book and preferences there, and RecordBook is then configured on that folder to read
 * them. Totals are compared with sums over the scenes, picks with an independent count taken from
 * an event, and coins with the stored wallet.
 */
using System.Text;
using GameCore.Headless;
using GameCore.LevelFiles;
using GameCore.Records;
using GameCore.Upgrades;
using Orbitfall.Engine;
using Orbitfall.Game.Tests;
using Orbitfall.Testing;

namespace GameCore.Tests.Records;

public sealed class StatisticsRunTests
{
    // The first two levels after the tutorials, played by the good player: what the book counts is
    // what the run did, level by level and in all.
    [Fact]
    public void The_statistics_add_up_over_a_two_level_run()
    {
        using var folder = new TempFolder();
        // Level number 4 is the first level after three tutorials, which is index 0 among the
        // levels.
        string save = "{\"uiLevelIndex\":4,\"currentLevelIndex\":0,\"playerData\":{\"damage\":1,\"fireRate\":3,\"boostedSpeed\":24},"
            + "\"menuData\":{\"soundEnabled\":true,\"hapticEnabled\":true},\"uiData\":{\"unlockedLevel\":0},\"childRockets\":[]}";
        File.WriteAllText(Path.Combine(folder.Path, "data.ksv"), Convert.ToBase64String(Encoding.ASCII.GetBytes(save)));
        var picked = new Dictionary<string, int>(StringComparer.Ordinal);
        // Counts picks from the game's own event, so the book's numbers are checked against a
        // second source.
        Action<UpgradeBase> count = u =>
        {
            string name = PowerUpKinds.NameOf(u)!;
            picked[name] = picked.GetValueOrDefault(name) + 1;
        };

        var result = HeadlessCampaign.Run(new HeadlessCampaign.Options
        {
            ContentRoot = ContentPaths.Root,
            DataFolder = folder.Path,
            Player = "good",
            Seed = 3,
            MaxScenes = 2,
            MaxSeconds = 600,
            WorldReady = world => GameRun.Of(world).Events.UpgradeUsed += count,
        }, new StringWriter(), new MemoryLog());

        var scenes = result.Scenes;
        Assert.Equal(new[] { "Scenes/Levels/Level01", "Scenes/Levels/Level02" }, scenes.Select(s => s.Scene));
        var log = new MemoryLog();
        RecordBook.Configure(folder.Path, log);
        int won = scenes.Count(s => s.Outcome == "won");
        // Without a win, the record checks in the last loop would pass over nothing.
        Assert.True(won > 0, "the good player won neither level");
        Assert.Equal(won, RecordBook.Stat(RecordBook.Won));
        Assert.Equal(scenes.Count(s => s.Outcome == "lost"), RecordBook.Stat(RecordBook.Lost));
        Assert.Equal(scenes.Sum(s => s.Stars), RecordBook.Stat(RecordBook.StarsEarned));
        Assert.Equal(scenes.Sum(s => s.Crossings), RecordBook.Stat(RecordBook.Crossings));
        Assert.Equal(scenes.Sum(s => s.Seconds), RecordBook.Seconds, 1);

        // A won level has every planet down; a lost one, one burst.
        int planetsOfWins = scenes.Where(s => s.Outcome == "won")
            .Sum(s => LevelFileReader.Read(Path.Combine(ContentPaths.Root, "levels", RecordBook.LevelKey(s.Scene).ToLowerInvariant() + ".json")).Planets.Count);
        // Only a lower bound, because a lost level may also have had planets down before the
        // burst.
        Assert.True(RecordBook.Stat(RecordBook.PlanetsDown) >= planetsOfWins);
        Assert.Equal(scenes.Count(s => s.Outcome == "lost"), RecordBook.Stat(RecordBook.Bursts));

        // The total over all names catches a pick booked under a name the event never gave; the
        // next line checks each name that was counted.
        Assert.Equal(picked.Values.Sum(), PowerUpKinds.Names.Sum(RecordBook.Picks));
        Assert.All(picked, p => Assert.Equal(p.Value, RecordBook.Picks(p.Key)));

        // What came in less what went out is the wallet the run left.
        var prefs = new PreferenceStore(Path.Combine(folder.Path, HeadlessCampaign.PreferencesFileName), log);
        Assert.True(RecordBook.Stat(RecordBook.CoinsEarned) > 0);
        // The folder held no preferences before the run, so the wallet is earned less spent: 50
        // earned and 20 spent would leave 30.
        Assert.Equal(prefs.GetInt(GameCore.Clicker.CoinManager.CoinKey),
            RecordBook.Stat(RecordBook.CoinsEarned) - RecordBook.Stat(RecordBook.CoinsSpent));

        foreach (var s in scenes.Where(s => s.Outcome == "won"))
        {
            // Each level was played once, on lap 1, so its record must equal that single win in
            // every part.
            var record = RecordBook.Get(RecordBook.LevelKey(s.Scene), 1);
            Assert.Equal(s.Stars, record.Stars);
            Assert.Equal(s.Crossings, record.FewestCrossings);
            Assert.Equal(s.Seconds, record.BestSeconds, 1);
        }
    }
}
