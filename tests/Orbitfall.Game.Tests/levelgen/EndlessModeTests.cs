/*
 * Plays the endless and daily modes through the running game, from a save placed just before or
 * just after the end of the first lap. A test builds a CampaignWorld on that save, puts its own
 * level source in the static EndlessMode.Source, steps until a campaign level is up, and then
 * enters a mode from the map or with EndlessMode.Begin. PlainLevelSource lists the seeds and
 * difficulties it was asked for in Taken, which is how the tests see what the mode chose. Wins and
 * losses are forced through GameManager, and the result cards' buttons lead on to the next scene.
 */
using System.Text;
using GameCore.LevelGen;
using GameCore.Records;
using GameCore.Tests.Levels;
using GameCore.UI;
using TarnwickGames.LevelSystem;

namespace GameCore.Tests.LevelGen;

public sealed class EndlessModeTests
{
    private const string Level01 = "Scenes/Levels/Level01";

    // Three tutorials and a lap of twelve: level number 16 is the second lap's first level.
    private static Action<string> SaveAt(int levelNumber, int position) => folder =>
    {
        // Only this first piece is interpolated, hence its doubled braces; the second is a plain
        // string with single ones. The damage of 2 is what the endless test later expects on the
        // ship.
        string save = $"{{\"uiLevelIndex\":{levelNumber},\"currentLevelIndex\":{position},\"playerData\":{{\"damage\":2,\"fireRate\":3,\"boostedSpeed\":24}},"
            + "\"menuData\":{\"soundEnabled\":true,\"hapticEnabled\":true},\"uiData\":{\"unlockedLevel\":0},\"childRockets\":[]}";
        // The save is stored as Base64 over ASCII JSON, while the record book beside it is plain
        // JSON.
        File.WriteAllText(Path.Combine(folder, "data.ksv"), Convert.ToBase64String(Encoding.ASCII.GetBytes(save)));
        // A record for Level01 on its second lap is planted so that a test can show it survives an
        // endless run.
        File.WriteAllText(Path.Combine(folder, RecordBook.FileName), "{\"ints\":{\"Level01#2.stars\":2},\"floats\":{\"Level01#2.seconds\":41.25}}");
    };

    /// <summary>
    /// Waits on the count of loaded scenes, not on the path, because one endless level follows
    /// another under the same path. The count is read on entry, so call this straight after the
    /// click, before the load has happened. The extra step lets the new scene run once before it is
    /// inspected.
    /// </summary>
    private static void StepUntilNewScene(CampaignWorld c)
    {
        int loaded = c.World.Scenes.ScenesLoaded;
        c.StepUntil(() => c.World.Scenes.ScenesLoaded > loaded, what: "the next scene");
        c.Step();
    }

    [Theory]
    [InlineData(15, 11, false)] // the first lap's last level, not won yet
    [InlineData(16, 0, true)]   // the second lap's first
    public void The_entries_open_once_the_first_lap_is_done(int levelNumber, int position, bool open)
    {
        using var c = new CampaignWorld(SaveAt(levelNumber, position));
        var source = new PlainLevelSource();
        EndlessMode.Source = source;
        // The two rows start in different levels, so this waits for whichever level comes up
        // instead of a named scene.
        c.StepUntil(() => c.World.FindObjectOfType<LevelTransition>() is not null, what: "a level");
        c.Step();
        var map = LevelMapScreen.Open(c.World);
        c.Step();
        Assert.Equal(open, map.EndlessButton.Interactable);
        Assert.Equal(open, map.DailyButton.Interactable);
        string before = c.ScenePath;
        c.Click(map.EndlessButton);
        // A closed button should do nothing, which can only be seen by giving a load ample time to
        // happen and finding the path unchanged.
        c.Step(120);
        Assert.Equal(open ? EndlessMode.EndlessScenePath : before, c.ScenePath);
    }

    [Fact]
    public void A_win_goes_on_to_a_harder_level_and_a_loss_ends_the_run_keeping_its_best_and_the_campaign_as_it_was()
    {
        using var c = new CampaignWorld(SaveAt(16, 0));
        var source = new PlainLevelSource();
        EndlessMode.Source = source;
        c.StepUntilScene(Level01);
        // Taken once the campaign level is up, so anything written while starting is already in
        // the bytes that are compared at the end.
        byte[] save = File.ReadAllBytes(c.SavePath);

        var map = LevelMapScreen.Open(c.World);
        c.Step();
        c.Click(map.EndlessButton);
        c.StepUntilScene(EndlessMode.EndlessScenePath);
        Assert.Equal(EndlessRun.FirstDifficulty, source.Taken[^1].Difficulty);
        // The player's own ship, from the save, not what the shared stats held.
        Assert.Equal(2, c.Stats.Damage);

        GameManager.LevelSuccess();
        // The card pops in before its button can be hit.
        c.Step(60);
        // The best is stored at the moment of the win, not when the run ends, so it is already 1
        // while the run goes on.
        Assert.Equal(1, EndlessMode.Run!.Cleared);
        Assert.Equal(1, c.World.Preferences!.GetInt(EndlessRun.BestKey));
        var transition = c.Find<LevelTransition>();
        Assert.Equal("1 cleared, best run 1", transition.successText!.Text);
        c.Click(transition.successButton!);
        StepUntilNewScene(c);
        Assert.Equal(EndlessMode.EndlessScenePath, c.ScenePath);
        // Two levels taken so far, one on entry and one after the win; the second must differ in
        // seed and be harder.
        Assert.Equal(2, source.Taken.Count);
        Assert.True(source.Taken[1].Difficulty > source.Taken[0].Difficulty);
        Assert.NotEqual(source.Taken[0].Seed, source.Taken[1].Seed);

        // The pause screen's retry plays the same level again, not the campaign's.
        c.Click(c.Find<PauseButton>());
        c.Click(c.Find<PauseScreen>().panel!.GetComponentInChildren<RetryButton>()!);
        StepUntilNewScene(c);
        Assert.Equal(EndlessMode.EndlessScenePath, c.ScenePath);
        // Compares the latest request with the second by value, so it holds whether the retry asks
        // the source again or reuses what it had.
        Assert.Equal(source.Taken[1], source.Taken[^1]);

        GameManager.LevelFail();
        c.Step(60);
        // The run is over but still there while the card shows, since the card's text needs its
        // figures; it becomes null only after the button leads back to the campaign.
        Assert.True(EndlessMode.Run!.IsOver);
        transition = c.Find<LevelTransition>();
        Assert.Equal("Run over: 1 cleared, best 1", transition.failText!.Text);
        c.Click(transition.failButton!);
        c.StepUntilScene(Level01);
        Assert.Null(EndlessMode.Run);
        Assert.Equal(16, LevelManager.UILevelIndex);
        Assert.Equal(1, c.World.Preferences.GetInt(EndlessRun.BestKey));
        // Nothing of the run went into the campaign's files.
        Assert.Equal(save, File.ReadAllBytes(c.SavePath));
        string recordsAfter = File.ReadAllText(Path.Combine(Path.GetDirectoryName(c.SavePath)!, RecordBook.FileName));
        Assert.Contains("\"Level01#2.stars\":2", recordsAfter, StringComparison.Ordinal);
        Assert.DoesNotContain("Endless", recordsAfter, StringComparison.Ordinal);
        Assert.DoesNotContain("stats.won", recordsAfter, StringComparison.Ordinal);
    }

    // A source whose first seed finds no level, as a proof that refused every candidate would.
    private sealed class FirstSeedFails : EndlessMode.ILevelSource
    {
        public readonly PlainLevelSource Plain = new();
        private bool _failed;

        /// <summary>
        /// Does nothing, so the failure can only surface in Take, when the level is needed.
        /// </summary>
        public void Prepare(int seed, float difficulty)
        {
        }

        public string Take(int seed, float difficulty)
        {
            if (!_failed)
            {
                // Set before the throw, so just the first call fails and later ones reach the
                // plain source.
                _failed = true;
                throw new InvalidOperationException("no candidate passed");
            }
            return Plain.Take(seed, difficulty);
        }
    }

    [Fact]
    public void A_seed_with_no_proven_level_gives_way_to_the_next_instead_of_a_refused_load()
    {
        using var c = new CampaignWorld(SaveAt(16, 0));
        var source = new FirstSeedFails();
        EndlessMode.Source = source;
        c.StepUntilScene(Level01);
        EndlessMode.Begin(c.World, daily: false);
        c.StepUntilScene(EndlessMode.EndlessScenePath);
        // The failed call never reached Plain, so Single finds one request. The run keeps its own
        // LevelSeed and the retry adds one: a LevelSeed of 100 would be played from seed 101.
        Assert.Equal(EndlessMode.Run!.LevelSeed + 1, source.Plain.Taken.Single().Seed);
        Assert.Contains(c.Log.Entries, e => e.Message.Contains("trying the next seed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_daily_orbit_keeps_the_days_quickest_win_and_goes_back_to_the_campaign()
    {
        using var c = new CampaignWorld(SaveAt(16, 0));
        var source = new PlainLevelSource();
        EndlessMode.Source = source;
        var day = new DateOnly(2027, 1, 4);
        // Today is a replaceable clock; fixing it keeps the seed and the stored best on one known
        // day, even if the test runs across midnight.
        EndlessMode.Today = () => day;
        c.StepUntilScene(Level01);
        var map = LevelMapScreen.Open(c.World);
        c.Step();
        c.Click(map.DailyButton);
        c.StepUntilScene(EndlessMode.DailyScenePath);
        Assert.Equal((DailyOrbit.SeedFor(day), DailyOrbit.Difficulty), source.Taken[^1]);
        // Lets the level's clock run before the win, because a time of zero is not accepted as a
        // best.
        c.Step(240);
        GameManager.LevelSuccess();
        // The card pops in before its button can be hit.
        c.Step(60);
        float? best = DailyOrbit.BestTime(c.World.Preferences!, day);
        Assert.NotNull(best);
        Assert.True(best > 0f);
        c.Click(c.Find<LevelTransition>().successButton!);
        c.StepUntilScene(Level01);
        Assert.False(EndlessMode.IsDaily);
        // The trip back to the campaign must not clear or change the day's best.
        Assert.Equal(best, DailyOrbit.BestTime(c.World.Preferences!, day));
    }
}
