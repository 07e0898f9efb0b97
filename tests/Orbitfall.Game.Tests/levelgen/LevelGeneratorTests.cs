/*
 * Covers level generation from a seed through to the proof that a level is worth playing.
 * LevelGenerator turns a seed, a difficulty and an attempt into planets and the JSON that
 * describes them, and the tests read that JSON back, check the layout rules and load it into a
 * game world. LevelProof plays a level with several player profiles through a ProofPool and judges
 * the wins and times; the judging is also tested alone on hand-made runs. The last tests guard the
 * pool's isolation: its load contexts must stay alive, and its runs must repeat exactly without
 * touching the caller's world.
 */
using System.Numerics;
using GameCore;
using GameCore.LevelFiles;
using GameCore.LevelGen;
using GameCore.Player;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.LevelGen;

public sealed class LevelGeneratorTests
{
    /// <summary>
    /// The rows span difficulty from 0 to 1 and include the largest int and a negative seed, so
    /// seed arithmetic has to cope with both.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 1f)]
    [InlineData(int.MaxValue, 0.37f)]
    [InlineData(-5, 0.9f)]
    public void A_generated_level_reads_back_as_written_and_keeps_the_campaigns_rules(int seed, float difficulty)
    {
        var generated = LevelGenerator.Generate(seed, difficulty);
        var level = LevelFileReader.Parse(generated.Json, LevelGenerator.FileName(generated));

        Assert.Equal(generated.Planets.Count, level.Planets.Count);
        // One bridge fewer than planets: six planets would have five bridges.
        Assert.Equal(generated.Planets.Count - 1, level.Bridges.Count);
        for (int i = 0; i < level.Planets.Count; i++)
        {
            var body = generated.Planets[i];
            var read = level.Planets[i];
            Assert.Equal(body.Name, read.Name);
            // Positions and radii are compared without tolerance, so the JSON must carry enough
            // digits to restore the same floats.
            Assert.Equal(new Vector3(body.Position, 0f), read.Position);
            Assert.Equal(body.Radius, read.OrbitRadius);
            Assert.Equal(body.Max, read.MaxHealth);
            Assert.Equal(body.WakeAt, read.WakeAt);
        }
        Assert.True(LevelGenerator.Fits(generated.Planets), "a spoke lies nearer another spoke than the hub, or outside the frame");

        // The first spoke wakes first, the hub after every other spoke; the last, small, guards the hub
        // and wakes by its health, not the clock.
        var hub = level.Planets[0];
        // Order matters here: the hub is first and the guard last, so with six planets this takes
        // indices 1 to 4.
        var spokes = level.Planets.Skip(1).Take(level.Planets.Count - 2).ToList();
        var guard = level.Planets[^1];
        Assert.Equal(2f, spokes[0].WakeAt);
        Assert.All(spokes, s => Assert.True(s.WakeAt < hub.WakeAt, $"{s.Name} wakes at {s.WakeAt}, after the hub at {hub.WakeAt}"));
        Assert.All(spokes, s => Assert.Equal("", s.Guards));
        Assert.Equal(hub.Name, guard.Guards);
        Assert.Equal(LevelGenerator.GuardWakeBelow, guard.WakeBelow);
        Assert.Equal(0f, guard.WakeAt);
        Assert.True(guard.MaxHealth < spokes[0].MaxHealth / 2f);
    }

    [Fact]
    public void Every_seed_finds_a_layout_that_keeps_the_rules()
    {
        // Tries 1,200 layouts, as a rule that some seed breaks would easily slip past the few rows
        // above.
        foreach (float difficulty in new[] { 0f, 0.5f, 0.75f, 1f })
        {
            for (int seed = 1; seed <= 300; seed++)
                Assert.True(LevelGenerator.Fits(LevelGenerator.Generate(seed, difficulty).Planets), $"seed {seed} at {difficulty}");
        }
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(9, 1f)]
    public void The_ship_starts_on_the_hub_and_every_orbit_shows_in_the_play_band(int seed, float difficulty)
    {
        var g = new GameTestWorld();
        g.Load(LevelFileReader.Parse(LevelGenerator.Generate(seed, difficulty).Json, "gen.json"));
        g.Step();
        var ship = g.Find<PlayerMono>().Transform.Position;
        // The length is measured from the origin and compared to two decimals, so this also relies
        // on the hub sitting at the centre.
        Assert.Equal(LevelGenerator.HubRadius, new Vector2(ship.X, ship.Y).Length(), 2);

        Assert.Empty(Scenes.PlayAreaTests.OrbitsOutsideTheBand(g, "gen.json"));
    }

    [Fact]
    public void The_same_seed_gives_the_same_bytes_and_other_seeds_or_attempts_other_levels()
    {
        Assert.Equal(LevelGenerator.Generate(42, 0.5f).Json, LevelGenerator.Generate(42, 0.5f).Json);
        Assert.NotEqual(LevelGenerator.Generate(42, 0.5f).Json, LevelGenerator.Generate(43, 0.5f).Json);
        // The third argument is the attempt, which gives another level for the same seed and
        // difficulty.
        Assert.NotEqual(LevelGenerator.Generate(42, 0.5f, 0).Json, LevelGenerator.Generate(42, 0.5f, 1).Json);
        Assert.NotEqual(LevelGenerator.Generate(42, 0.2f).Json, LevelGenerator.Generate(42, 0.8f).Json);
    }

    [Fact]
    public void The_daily_seed_depends_on_the_date_alone()
    {
        var day = new DateOnly(2027, 1, 4);
        // Pinned: everyone with this build must get the same orbit on that day, whatever process asks.
        Assert.Equal(316086900, DailyOrbit.SeedFor(day));
        Assert.Equal(DailyOrbit.SeedFor(day), DailyOrbit.SeedFor(new DateOnly(2027, 1, 4)));
        // A leap year's worth of days in a row must give 366 different seeds, none of them
        // negative.
        var seeds = Enumerable.Range(0, 366).Select(i => DailyOrbit.SeedFor(day.AddDays(i))).ToList();
        Assert.Equal(seeds.Count, seeds.Distinct().Count());
        Assert.All(seeds, s => Assert.True(s >= 0));
    }

    private static LevelProof.Run Won(string p, int seed, double s) => new(p, seed, true, s);

    private static LevelProof.Run Lost(string p, int seed, double s) => new(p, seed, false, s);

    // A proof whose every rule holds at difficulty 0.5 (sloppy band 52-80 %), with one thing changed per case.
    private static List<LevelProof.Run> Passing()
    {
        // Builds a fresh list per call, since each case overwrites entries in it.
        var runs = new List<LevelProof.Run> { Lost("idle", 1, 17) };
        foreach (string blind in GameCore.Headless.PlayerProfiles.Blind)
            runs.AddRange(new[] { Lost(blind, 1, 20), Lost(blind, 2, 25) });
        // The good profile wins in 41 to 50 seconds, a median of 45.5, clear of the 25 and 65 that
        // are refused.
        for (int s = 1; s <= 10; s++)
            runs.Add(Won("good", s, 40 + s));
        // Seven wins of ten is 70 %, inside the band; the cases below move it to 100 % and 40 %,
        // one on either side.
        for (int s = 1; s <= 10; s++)
            runs.Add(s <= 7 ? Won("sloppy", s, 45) : Lost("sloppy", s, 30));
        return runs;
    }

    /// <summary>
    /// An empty refusal means the level passes. The good profile may lose one run of ten but not
    /// two, and one win by a blind profile is enough to refuse.
    /// </summary>
    [Theory]
    [InlineData("none", "")]
    [InlineData("idle wins", "idle wins")]
    [InlineData("random wins once", "random wins")]
    [InlineData("good loses two", "good wins 8 of 10")]
    [InlineData("good loses one", "")]
    [InlineData("good too quick", "good's median 25 s")]
    [InlineData("good too slow", "good's median 65 s")]
    [InlineData("sloppy wins all", "sloppy wins 10 of 10")]
    [InlineData("sloppy wins four", "sloppy wins 4 of 10")]
    public void The_proof_refuses_a_level_on_the_first_rule_it_breaks(string change, string refusal)
    {
        var runs = Passing();
        // Swaps a run in place. A profile or seed that is not in the list gives index -1 and
        // throws, so a mistyped case cannot pass unnoticed.
        void Set(string profile, int seed, bool won, double seconds) =>
            runs[runs.FindIndex(r => r.Profile == profile && r.Seed == seed)] = new LevelProof.Run(profile, seed, won, seconds);
        switch (change)
        {
            case "idle wins": Set("idle", 1, true, 50); break;
            case "random wins once": Set("random", 2, true, 50); break;
            case "good loses two": Set("good", 1, false, 30); Set("good", 2, false, 30); break;
            case "good loses one": Set("good", 3, false, 30); break;
            case "good too quick":
                for (int s = 1; s <= 10; s++)
                    Set("good", s, true, 25);
                break;
            case "good too slow":
                for (int s = 1; s <= 10; s++)
                    Set("good", s, true, 65);
                break;
            case "sloppy wins all":
                // Seeds 8 to 10 are the three losses in the passing set, so turning them makes ten
                // wins.
                for (int s = 8; s <= 10; s++)
                    Set("sloppy", s, true, 45);
                break;
            case "sloppy wins four":
                // Takes three of the seven wins away, leaving four.
                for (int s = 5; s <= 7; s++)
                    Set("sloppy", s, false, 30);
                break;
        }
        var verdict = LevelProof.Judge(0.5f, runs, sloppyPlayed: true);
        Assert.Equal(refusal, verdict.Refusal);
        Assert.Equal(refusal.Length == 0, verdict.Passed);
    }

    [Fact]
    public void A_level_that_idle_wins_is_refused_after_the_first_phase()
    {
        // The first tutorial is won by a ship that only shoots where it stands.
        string json = File.ReadAllText(Path.Combine(ContentPaths.Levels, "tutorial1.json"));
        var verdict = LevelProof.Prove(json, "tutorial1.json", 0.5f, new ProofPool(4));
        Assert.Equal("idle wins", verdict.Refusal);
        // The run count equals the first phase alone, which shows that no later runs were spent on
        // a level already refused.
        Assert.Equal(LevelProof.FirstPhase().Count, verdict.Runs);
        Assert.Equal(0, verdict.SloppyRuns);

        // A level the reader refuses is said in its own line, not lost as another context's exception.
        var bad = Assert.Throws<InvalidOperationException>(() => LevelProof.Prove(json.Replace("\"planets\"", "\"planetz\""), "bad.json", 0.5f, new ProofPool(2)));
        Assert.StartsWith("bad.json: ", bad.Message);
    }

    // A context dropped by the pool is unloaded after the next collection, and then refuses to load
    // the engine when a run first needs it: the pool keeps its contexts as long as it lives.
    [Fact]
    public void A_pools_load_contexts_live_as_long_as_the_pool()
    {
        // Weak references let the test watch the contexts without keeping them alive itself.
        var made = new List<WeakReference>();
        var pool = new ProofPool(2);
        void Made(System.Runtime.Loader.AssemblyLoadContext context)
        {
            // The lock guards the list in case contexts are made on several threads at once.
            lock (made)
                made.Add(new WeakReference(context));
        }
        ProofPool.ContextMade += Made;
        try
        {
            var level = LevelGenerator.Generate(1, 0.5f);
            pool.Run(level.Json, "a.json", new[] { ("idle", 1), ("idle", 2) });
        }
        finally
        {
            // The event is static, so a handler left attached would go on being called for pools
            // made by other tests.
            ProofPool.ContextMade -= Made;
        }
        // Collects repeatedly, because an object freed by a finalizer is only reclaimed by a later
        // collection.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        lock (made)
        {
            // Assert.All passes on an empty list, so without this the test would succeed even if
            // no context had been reported.
            Assert.NotEmpty(made);
            Assert.All(made, w => Assert.True(w.IsAlive, "a context of a live pool was collected"));
        }
        // Without this the runtime may treat the pool as dead after its last use above, and
        // collecting its contexts would then be legitimate.
        GC.KeepAlive(pool);
    }

    [Fact]
    public void Proof_runs_leave_the_callers_world_alone_and_repeat_exactly()
    {
        // Creating this world makes it World.Current, the static that the final check expects the
        // proof runs to leave in place.
        var g = new GameTestWorld();
        var pool = new ProofPool(3);
        Assert.True(pool.Isolated);
        var a = LevelGenerator.Generate(1, 0.5f);
        var b = LevelGenerator.Generate(2, 0.9f);
        var first = pool.Run(a.Json, "a.json", LevelProof.FirstPhase());
        // The result is dropped on purpose; this run is only here to leave traces of another level
        // that could spoil the repeat.
        pool.Run(b.Json, "b.json", LevelProof.FirstPhase());
        // The same contexts, after other levels: a run must start from the services' first state.
        var again = pool.Run(a.Json, "a.json", LevelProof.FirstPhase());
        Assert.Equal(first, again);
        Assert.Same(g.World, World.Current);
    }
}
