using GameCore;
using GameCore.Headless;
using GameCore.Player;
using Orbitfall.Engine;
using Orbitfall.Testing;

namespace Orbitfall.Game.Tests.headless;

// A run never waits forever: every screen that holds play is answered, a press that changed nothing
// is made again, and a run that stops moving on ends saying so.
public class StallTests
{
    private static HeadlessCampaign.Result Campaign(HeadlessCampaign.Options options, Action? pauseOnShot = null)
    {
        if (pauseOnShot is not null)
            options.WorldReady = world => GameRun.Of(world).Events.Shot += pauseOnShot;
        return HeadlessCampaign.Run(options, new StringWriter(), new MemoryLog());
    }

    // Pauses play once, at the given shot of the run, as a window losing focus or the pause button would.
    private static Action PauseAtShot(int shot, GameCore.PauseReason reason)
    {
        int shots = 0;
        return () =>
        {
            if (++shots == shot)
                GameCore.PauseReasons.Set(reason);
        };
    }

    [Theory]
    [InlineData("good")]
    [InlineData("idle")]
    [InlineData("sloppy")]
    public void A_pause_screen_that_comes_up_in_play_is_answered_and_the_level_goes_on(string player)
    {
        using var data = new TempFolder();
        var result = Campaign(new HeadlessCampaign.Options
        {
            ContentRoot = ContentPaths.Root,
            DataFolder = data.Path,
            Player = player,
            MaxScenes = 1,
            MaxSeconds = 200,
        }, PauseAtShot(12, GameCore.PauseReason.Player));

        var only = Assert.Single(result.Scenes);
        // The first tutorial is won by anyone who lets the ship fire.
        Assert.Equal("won", only.Outcome);
        Assert.False(result.Stalled);
    }

    // Presses made the moment a screen is up land while the end screen's card is still popping in:
    // a press that misses is made again instead of being given up.
    [Fact]
    public void Screens_answered_without_a_pause_to_read_them_still_lead_on()
    {
        using var data = new TempFolder();
        var result = Campaign(new HeadlessCampaign.Options
        {
            ContentRoot = ContentPaths.Root,
            DataFolder = data.Path,
            Player = "good",
            MaxScenes = 3,
            MaxSeconds = 600,
            ButtonDelay = 0,
        });

        Assert.Equal(3, result.Scenes.Count);
        Assert.All(result.Scenes, s => Assert.Equal("won", s.Outcome));
        // Each next button pressed once to effect: no level skipped, none played twice.
        Assert.Equal(new[] { 1, 2, 3 }, result.Scenes.Select(s => s.LevelNumber));
    }

    // Nobody reads the start screen in time: nothing moves, and the run ends long before its limit.
    [Fact]
    public void A_run_that_nothing_moves_on_ends_as_stalled_after_the_stall_limit()
    {
        using var data = new TempFolder();
        var result = Campaign(new HeadlessCampaign.Options
        {
            ContentRoot = ContentPaths.Root,
            DataFolder = data.Path,
            MaxSeconds = 100_000,
            StallSeconds = 40,
            ButtonDelay = 100_000,
        });

        Assert.True(result.Stalled);
        var only = Assert.Single(result.Scenes);
        Assert.Equal("stalled", only.Outcome);
        Assert.Contains("\"outcome\":\"stalled\"", only.ToJson());
        Assert.InRange(result.Seconds, 40, 41);
        // What held it: the first tutorial's one planet, against a new ship's fire.
        Assert.Contains("Pebble (", result.HeldBy);
        Assert.EndsWith("against the fleet's 3/s", result.HeldBy);
    }

    // A slow scene is not a stalled one: planets shot down and crossings count as moving on.
    [Fact]
    public void A_level_that_keeps_moving_on_is_not_taken_for_stalled()
    {
        var result = HeadlessRun.Play(new HeadlessRun.Options
        {
            LevelFile = Path.Combine(ContentPaths.Levels, "level01.json"),
            Player = "good",
            MaxSeconds = 300,
            // Shorter than the level takes the good player, longer than between two of its kills.
            StallSeconds = 30,
        }, new MemoryLog());

        Assert.Equal("won", result.Outcome);
        Assert.True(result.Seconds > 30, $"the level took {result.Seconds} s");
    }

    // One level file: time that stands still (a curtain that never lifts) no longer runs forever.
    [Fact]
    public void A_level_held_still_by_nothing_a_player_can_answer_ends_as_stalled()
    {
        var result = HeadlessRun.Play(new HeadlessRun.Options
        {
            LevelFile = Path.Combine(ContentPaths.Levels, "level01.json"),
            Player = "good",
            MaxSeconds = 300,
            StallSeconds = 20,
            WorldReady = world => GameRun.Of(world).Events.Shot += PauseAtShot(3, GameCore.PauseReason.SceneChange),
        }, new MemoryLog());

        Assert.Equal("stalled", result.Outcome);
        Assert.Contains("\"outcome\":\"stalled\"", result.ToJson());
        Assert.True(result.Seconds < 5, $"play stood still from the third shot on, at {result.Seconds} s");
    }

    [Fact]
    public void A_pause_screen_in_a_single_level_run_is_answered()
    {
        var result = HeadlessRun.Play(new HeadlessRun.Options
        {
            LevelFile = Path.Combine(ContentPaths.Levels, "level01.json"),
            Player = "good",
            MaxSeconds = 300,
            WorldReady = world => GameRun.Of(world).Events.Shot += PauseAtShot(3, GameCore.PauseReason.FocusLoss),
        }, new MemoryLog());

        Assert.Equal("won", result.Outcome);
    }
}
