/*
 * Tests the rules of endless runs, daily best times and level supply without starting the game's
 * scenes. Runs and best times are written to a preference file in a temporary folder, and reading
 * them back through a newly made store shows that they reached the disk. The supply test compares
 * a prepared level with the same search done directly.
 */
using GameCore.LevelGen;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.LevelGen;

public sealed class EndlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every theory row begins with an empty
    /// folder and no stored best.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("orbitfall-endless-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private PreferenceStore Store() => new(Path.Combine(_folder, PreferenceStore.FileName), new MemoryLog());

    [Fact]
    public void A_win_moves_to_a_harder_new_level_a_loss_ends_the_run_and_the_best_outlives_it()
    {
        var run = new EndlessRun(seed: 7, Store());
        // The starting values plus twelve wins give 13 entries: no seed may repeat, and difficulty
        // may level off but never fall, reaching its cap of 1 by the end.
        var seeds = new List<int> { run.LevelSeed };
        var difficulties = new List<float> { run.Difficulty };
        for (int i = 0; i < 12; i++)
        {
            run.Won();
            seeds.Add(run.LevelSeed);
            difficulties.Add(run.Difficulty);
        }
        Assert.Equal(seeds.Count, seeds.Distinct().Count());
        for (int i = 1; i < difficulties.Count; i++)
            Assert.True(difficulties[i] >= difficulties[i - 1] && difficulties[i] <= 1f);
        Assert.Equal(1f, difficulties[^1]);
        run.Lost();
        Assert.True(run.IsOver);
        Assert.Throws<InvalidOperationException>(run.Won);

        // A shorter run later leaves the best alone, read back from the file.
        var next = new EndlessRun(seed: 8, Store());
        Assert.Equal(12, next.Best);
        next.Won();
        next.Lost();
        Assert.Equal(12, new EndlessRun(9, Store()).Best);
    }

    /// <summary>
    /// A plain "less than the best" test would turn away NaN and infinity by itself, but 0 is less
    /// than 50, so zero needs a check of its own. An equal time is not an improvement and returns
    /// false.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, false, 50f)]
    [InlineData(50f, 40f, true, 40f)]
    [InlineData(40f, 50f, false, 40f)]
    [InlineData(50f, float.NaN, false, 50f)]
    [InlineData(50f, 0f, false, 50f)]
    [InlineData(50f, float.PositiveInfinity, false, 50f)]
    public void The_daily_best_time_keeps_the_quickest_win_of_its_day(float first, float second, bool kept, float best)
    {
        var day = new DateOnly(2027, 1, 4);
        var store = Store();
        Assert.Null(DailyOrbit.BestTime(store, day));
        Assert.True(DailyOrbit.RecordWin(store, day, first));
        Assert.Equal(kept, DailyOrbit.RecordWin(store, day, second));
        Assert.Equal(best, DailyOrbit.BestTime(Store(), day));
        // The next day starts with no best.
        Assert.Null(DailyOrbit.BestTime(Store(), day.AddDays(1)));
    }

    [Fact]
    public void The_supply_hands_over_the_level_it_was_asked_to_prepare()
    {
        var supply = new LevelSupply(new ProofPool(4));
        supply.Prepare(3, 0.5f);
        var proven = supply.Take(3, 0.5f);
        Assert.True(proven.Verdict.Passed);
        // The direct search uses a pool made with 2 instead of 4, so the level found must not
        // depend on that number.
        Assert.Equal(ProvenLevels.Find(3, 0.5f, new ProofPool(2)).Level.Json, proven.Level.Json);
    }
}
