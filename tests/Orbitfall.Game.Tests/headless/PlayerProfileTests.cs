using System.Numerics;
using System.Text.Json;
using GameCore;
using GameCore.Headless;
using GameCore.LevelFiles;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.headless;

public class PlayerProfileTests
{
    // The ship circles a quiet planet; a bridge leads to one that is nearly full (and, healing fast,
    // in danger), so the players want to cross at every pass of the bridge end.
    private static LevelData BridgeFixture(float fullHeal)
    {
        var quiet = GameTestWorld.PlanetAt(0, 4, radius: 3, segments: 24);
        quiet.MaxHealth = 400;
        quiet.HealSpeed = 0.01f;
        quiet.StartFraction = 0.1f;
        var full = GameTestWorld.PlanetAt(0, -6, radius: 3, segments: 24);
        full.MaxHealth = 100;
        full.HealSpeed = fullHeal;
        full.StartFraction = 0.9f;
        var level = GameTestWorld.Level(new Vector3(0, 7, 0), quiet, full);
        level.Bridges.Add(new LevelData.BridgeData { EndA = new Vector3(0, 1, 0), EndB = new Vector3(0, -3, 0) });
        return level;
    }

    /// <summary>Plays the fixture with <paramref name="player"/> for a while, recording each frame's reach and tap.</summary>
    private static List<(double Time, bool InReach, bool Tap, bool Crossing)> Play(HeadlessPlayer player, double seconds, int seed, float fullHeal = 0.01f)
    {
        var t = new GameTestWorld(seed);
        var frames = new List<(double, bool, bool, bool)>();
        var view = new LevelView();
        var input = new Recorder(t.World, player, view, frames);
        t.World.InputSource = input;
        t.Load(BridgeFixture(fullHeal));
        player.BeginScene(t.World);
        view.Attach(t.World);
        t.RunSeconds(seconds);
        return frames;
    }

    private sealed class Recorder(World world, HeadlessPlayer player, LevelView view, List<(double, bool, bool, bool)> frames) : IInputSource
    {
        public void Sample(InputState state)
        {
            player.Sample(world.Time.Time, out bool tap, out bool hold);
            state.SpacePressed = tap;
            state.SetPrimary(hold);
            bool reach = false;
            // Only the quiet planet's end counts: from the full one nobody wants to go back.
            if (view.Current is { } current && current.Transform.Position.Y > 0)
            {
                foreach (var planet in world.FindObjectOfType<PlanetHolder>()!.Planets)
                {
                    if (!ReferenceEquals(planet, current) && view.EndToward(current, planet) is { } end && view.InReach(end))
                        reach = true;
                }
            }
            frames.Add((world.Time.Time, reach && !view.BridgesLocked, tap, view.Crossing));
        }
    }

    // Each time the ship comes within reach of the end, when (if ever) the player taps before the next time.
    private static List<double> ReactionDelays(List<(double Time, bool InReach, bool Tap, bool Crossing)> frames, out int chances)
    {
        var delays = new List<double>();
        chances = 0;
        for (int i = 1; i < frames.Count; i++)
        {
            if (!frames[i].InReach || frames[i - 1].InReach || frames[i].Crossing)
                continue;
            chances++;
            for (int k = i; k < frames.Count && (k == i || !(frames[k].InReach && !frames[k - 1].InReach)); k++)
            {
                if (frames[k].Tap)
                {
                    delays.Add(frames[k].Time - frames[i].Time);
                    break;
                }
            }
        }
        return delays;
    }

    [Fact]
    public void The_good_player_taps_on_the_first_frame_an_end_is_in_reach()
    {
        var frames = Play(PlayerProfiles.Create("good", 1), 6, seed: 1, fullHeal: 1f);
        var delays = ReactionDelays(frames, out int chances);
        Assert.True(chances > 0);
        Assert.All(delays, d => Assert.Equal(0, d, 3));
        Assert.Contains(frames, f => f.Crossing);
    }

    [Fact]
    public void The_sloppy_player_reacts_late_and_lets_some_chances_pass()
    {
        int chances = 0;
        var delays = new List<double>();
        for (int seed = 1; seed <= 12; seed++)
        {
            // Too slow for any chance to turn into a crossing: every one can be seen.
            var frames = Play(PlayerProfiles.Create("sloppy", seed), 12, seed);
            delays.AddRange(ReactionDelays(frames, out int c));
            chances += c;
        }
        Assert.True(chances >= 12);
        Assert.NotEmpty(delays);
        Assert.All(delays, d => Assert.InRange(d, SloppyPlayer.ReactionMin - 1e-6, SloppyPlayer.ReactionMax + GameTestWorld.Dt));
        // About one chance in four goes unnoticed; the late taps miss the rest or cross.
        Assert.InRange(delays.Count, chances / 2, chances - 1);
    }

    [Fact]
    public void The_idle_player_never_taps_nor_holds()
    {
        var frames = Play(PlayerProfiles.Create("idle", 1), 8, seed: 1);
        Assert.Contains(frames, f => f.InReach);
        Assert.DoesNotContain(frames, f => f.Tap);
        Assert.DoesNotContain(frames, f => f.Crossing);
    }

    [Fact]
    public void A_balance_row_carries_its_fields_and_the_medians_of_its_runs()
    {
        var state = new Balance.State { Scene = "Scenes/Levels/Level01", Lap = 2, Strength = 3f };
        var outcomes = new List<Balance.Outcome>();
        double[] seconds = { 30, 10, 20, 40 };
        for (int i = 0; i < seconds.Length; i++)
        {
            foreach (var profile in Balance.ProfilesFor(state))
            {
                outcomes.Add(new Balance.Outcome
                {
                    State = state.Key,
                    Scene = state.Scene,
                    Lap = 2,
                    Profile = profile,
                    Seed = i + 1,
                    Result = i == 0 ? "lost" : "won",
                    Seconds = seconds[i],
                    PeakFill = 0.1f * (i + 1),
                    Difficulty = 2.5f,
                });
            }
        }
        var rows = BalanceReport.Summarise(new[] { state }, outcomes);
        Assert.Equal(Balance.ProfilesFor(state), rows.Select(r => r.Profile));
        using var doc = JsonDocument.Parse(rows[2].ToJson());
        var root = doc.RootElement;
        Assert.Equal("Scenes/Levels/Level01", root.GetProperty("scene").GetString());
        Assert.Equal("good", root.GetProperty("profile").GetString());
        Assert.Equal(2, root.GetProperty("lap").GetInt32());
        Assert.Equal(4, root.GetProperty("runs").GetInt32());
        Assert.Equal(3, root.GetProperty("wins").GetInt32());
        Assert.Equal(25, root.GetProperty("medianSeconds").GetDouble(), 6);
        Assert.Equal(0.25, root.GetProperty("medianPeakFill").GetDouble(), 3);
        Assert.Equal(2.5, root.GetProperty("difficulty").GetDouble(), 3);
        Assert.Equal(40, root.GetProperty("longestSeconds").GetDouble(), 6);
        Assert.Equal("campaign", root.GetProperty("kind").GetString());
        Assert.Contains("Level01 | 2 |", BalanceReport.Tables(new[] { state }, rows));
    }
}

public class BlindPlayerAndTargetTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Mash_taps_once_every_quarter_second_on_its_own_phase_held_or_not(int seed)
    {
        foreach (bool holds in new[] { false, true })
        {
            var player = new MashPlayer(seed, holds);
            var tapFrames = new List<int>();
            for (int frame = 0; frame < 1200; frame++)
            {
                player.Sample(frame * (double)HeadlessRun.FrameTime, out bool tap, out bool hold);
                Assert.Equal(holds, hold);
                if (tap)
                    tapFrames.Add(frame);
            }
            // Ten seconds: forty taps, thirty frames apart give or take the frame a tap falls in.
            Assert.InRange(tapFrames.Count, 39, 41);
            for (int i = 1; i < tapFrames.Count; i++)
                Assert.InRange(tapFrames[i] - tapFrames[i - 1], 29, 31);
        }
    }

    private static BalanceReport.Row Row(string scene, string profile, double rate, int lap = 1) => new()
    {
        Scene = "Scenes/Levels/" + scene,
        Profile = profile,
        Lap = lap,
        Runs = 20,
        Wins = (int)Math.Round(rate * 20),
        MedianSeconds = 45,
    };

    [Fact]
    public void The_targets_read_the_lap_in_order_and_name_the_level_that_misses()
    {
        var rows = new List<BalanceReport.Row>();
        string[] levels = { "Level01", "Level02", "Level03", "Level04" };
        double[] sloppy = { 1.0, 0.9, 0.5, 0.45 };
        double[] quits = { 0.1, 0.2, 0.5, 0.0 };
        for (int i = 0; i < levels.Length; i++)
        {
            rows.Add(Row(levels[i], "good", 1.0));
            rows.Add(Row(levels[i], "idle", i == 3 ? 0.05 : 0));
            rows.Add(Row(levels[i], "sloppy", sloppy[i]));
            rows.Add(Row(levels[i], PlayerProfiles.QuitName(50), quits[i]));
        }
        var targets = BalanceReport.Targets(rows);
        var idle = targets.Single(t => t.Text.StartsWith("idle and hold", StringComparison.Ordinal));
        Assert.False(idle.Met);
        Assert.Contains("Level04", idle.Reached);
        var sloppyTarget = targets.Single(t => t.Text.StartsWith("lap 1: sloppy", StringComparison.Ordinal));
        Assert.False(sloppyTarget.Met); // 90 % to 50 % is a cliff of 40 points
        Assert.Contains("largest drop 40", sloppyTarget.Reached);
        var quit = targets.Single(t => t.Text.StartsWith("lap 1: good-quits-50", StringComparison.Ordinal));
        Assert.False(quit.Met); // a mean of 20 % holds, but one level at 50 % is over 40 %
        Assert.Contains("mean 20%", quit.Reached);
        Assert.True(targets.Single(t => t.Text.StartsWith("good wins", StringComparison.Ordinal)).Met);
    }
}
