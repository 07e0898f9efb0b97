using GameCore;
using GameCore.Headless;
using GameCore.Player;
using Orbitfall.Engine;
using Orbitfall.Testing;

namespace Orbitfall.Game.Tests.headless;

// Whole-game runs scripted with --taps and --hold answer every screen as the profiles do, and say
// how each scene ended: won, lost, out of time, or stuck.
public class ScriptedCampaignTests
{
    // Whether the ship boosts, frame by frame, in scene seconds.
    private sealed class HoldProbe : Component
    {
        public readonly List<(double At, bool Holding)> Frames = new();
        public double Start;

        protected internal override void OnUpdate(float deltaTime)
        {
            if (World.FindObjectOfType<PlayerInputHandler>() is { } ship)
                Frames.Add((World.Time.Time - Start, ship.Holding));
        }
    }

    private static HeadlessCampaign.Result Run(HeadlessCampaign.Options options)
    {
        return HeadlessCampaign.Run(options, new StringWriter(), new MemoryLog());
    }

    private static HoldSchedule Holds(string text)
    {
        Assert.True(HoldSchedule.TryParse(text, out var schedule, out _));
        return schedule;
    }

    private static TapSchedule Taps(string text)
    {
        if (text == "dense")
            text = string.Join(",", Enumerable.Range(1, 600).Select(i => (i * 0.05).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(TapSchedule.TryParse(text, out var schedule, out _));
        return schedule;
    }

    // The first tutorial opens on the start screen and ends on its end screen; in the second, taps
    // that cross the bridge (a tap every twentieth of a second, or auto) bring a level-up offer while
    // the hold is on. Each press takes the pointer away from the hold.
    [Theory]
    [InlineData("dense")]
    [InlineData("auto")]
    public void A_scripted_run_answers_the_start_offer_and_end_screens_and_keeps_its_hold(string taps)
    {
        using var data = new TempFolder();
        var probes = new List<HoldProbe>();
        int offers = 0;
        Action offerShown = () =>
        {
            if (PauseReasons.Has(PauseReason.Offer))
                offers++;
        };
        var result = Run(new HeadlessCampaign.Options
        {
            ContentRoot = ContentPaths.Root,
            DataFolder = data.Path,
            MaxScenes = 2,
            MaxSeconds = 600,
            Hold = Holds("0-100"),
            Taps = Taps(taps),
            SceneStarting = _ =>
            {
                var world = World.Current!;
                var probe = world.CreateObject("Hold Probe").AddComponent<HoldProbe>();
                probe.Start = world.Time.Time;
                probes.Add(probe);
                if (probes.Count == 1)
                    PauseReasons.Changed += offerShown;
                return true;
            },
        });
        PauseReasons.Changed -= offerShown;

        Assert.False(result.Stalled);
        Assert.Equal(new[] { "Scenes/Tutorial/Tutorial1", "Scenes/Tutorial/Tutorial2" }, result.Scenes.Select(s => s.Scene));
        Assert.Equal("won", result.Scenes[0].Outcome);
        Assert.True(offers > 0, "no offer came up");
        // From the first frame that plays: a hold over the start screen is no boost, as in the window.
        var gaps = probes.SelectMany((p, i) => p.Frames.Where(f => f.At > 0 && !f.Holding).Select(f => $"{i}:{f.At:0.000}")).ToList();
        Assert.True(gaps.Count == 0, string.Join(" ", gaps));
    }

    // The second tutorial is lost without a crossing; the run then goes on through its end screen.
    [Fact]
    public void A_scripted_run_reports_a_lost_level_as_lost_and_plays_it_again()
    {
        using var data = new TempFolder();
        var result = Run(new HeadlessCampaign.Options
        {
            ContentRoot = ContentPaths.Root,
            DataFolder = data.Path,
            MaxScenes = 3,
            MaxSeconds = 600,
            Taps = Taps("1"),
        });

        Assert.Equal(new[] { "won", "lost", "lost" }, result.Scenes.Select(s => s.Outcome));
        Assert.Equal(new[] { 1, 2, 2 }, result.Scenes.Select(s => s.LevelNumber));
    }

    // Nobody reads the end screen in time: the run stalls after the loss, and the loss stands. The
    // level is lost within seconds, before any level-up could bring an offer up first.
    [Fact]
    public void A_stall_after_a_lost_level_leaves_it_lost()
    {
        using var content = new TempFolder();
        File.WriteAllText(Path.Combine(content.Path, "scenes.json"), """
            { "scenes": [ { "path": "Scenes/Transition/Boot" }, { "path": "Scenes/Levels/Quick", "level": "quick.json" } ] }
            """);
        File.WriteAllText(Path.Combine(content.Path, "quick.json"), """
            {
              "player": { "position": [0, 9] },
              "planets": [
                { "name": "Home", "position": [0, 6], "orbit": { "radius": 3 }, "health": { "max": 500, "healSpeed": 0 } },
                { "name": "Fuse", "position": [0, -6], "orbit": { "radius": 3 }, "health": { "max": 20, "healSpeed": 4, "startFraction": 0.9 } }
              ]
            }
            """);
        using var data = new TempFolder();
        var result = Run(new HeadlessCampaign.Options
        {
            ContentRoot = content.Path,
            DataFolder = data.Path,
            MaxSeconds = 100_000,
            StallSeconds = 40,
            ButtonDelay = 100_000,
        });

        Assert.True(result.Stalled);
        var only = Assert.Single(result.Scenes);
        Assert.Equal("Scenes/Levels/Quick", only.Scene);
        Assert.Equal("lost", only.Outcome);
        Assert.InRange(only.Seconds, 1, 40);
    }

    // "timeout": the time ran out while the run still moved on, or before standing still had lasted
    // the stall limit; "stalled": nothing moved on for the stall limit, whatever time was left.
    [Theory]
    [InlineData(false, 30, "timeout")]
    [InlineData(false, 40, "timeout")]
    [InlineData(false, 41, "stalled")]
    [InlineData(true, 20, "timeout")]
    // Well past the stall limit, and in the middle of a level (Level07), not between two of them.
    [InlineData(true, 380, "timeout")]
    public void Timeout_and_stalled_are_told_apart_at_any_time_limit(bool movesOn, double maxSeconds, string outcome)
    {
        using var data = new TempFolder();
        var result = Run(new HeadlessCampaign.Options
        {
            ContentRoot = ContentPaths.Root,
            DataFolder = data.Path,
            Player = "good",
            MaxSeconds = maxSeconds,
            StallSeconds = 40,
            // Standing still: the start screen is never answered.
            ButtonDelay = movesOn ? 0.6 : 100_000,
        });

        Assert.Equal(outcome, result.Scenes[^1].Outcome);
        Assert.Equal(outcome == "stalled", result.Stalled);
        if (result.Stalled)
            Assert.InRange(result.Seconds, 40, 41);
        else
            Assert.Equal(maxSeconds, result.Seconds, 0.01);
    }
}
