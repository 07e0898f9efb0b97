using GameCore;

namespace Orbitfall.Game.Tests.core;

public class GameManagerTests
{
    [Fact]
    public void Launch_sets_frame_rate_then_starts_with_subscribers_seeing_the_old_state()
    {
        var t = new GameTestWorld();
        t.World.Time.TargetFrameRate = 30;
        t.World.Time.TimeScale = 0f;
        var seen = new List<string>();
        GameManager.OnGameLaunch += () => seen.Add($"launch fps={t.World.Time.TargetFrameRate}");
        GameManager.OnLevelStart += () => seen.Add($"start scale={t.World.Time.TimeScale} playing={GameManager.IsLevelPlaying} fps={t.World.Time.TargetFrameRate}");

        GameManager.GameLaunch();

        Assert.Equal(new[] { "launch fps=30", "start scale=0 playing=False fps=120" }, seen);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.True(GameManager.IsLevelPlaying);
        Assert.Equal(new[] { "level_start" }, t.Analytics.Events);
    }

    [Fact]
    public void Success_runs_subscribers_while_playing_then_pauses_then_reports_finish()
    {
        var t = new GameTestWorld();
        GameManager.LevelStart();
        var seen = new List<string>();
        GameManager.OnLevelSuccess += () => seen.Add($"success scale={t.World.Time.TimeScale} playing={GameManager.IsLevelPlaying} events={t.Analytics.Events.Count}");
        GameManager.OnLevelOver += () => seen.Add($"over scale={t.World.Time.TimeScale} playing={GameManager.IsLevelPlaying}");

        GameManager.LevelSuccess();

        Assert.Equal(new[] { "success scale=1 playing=True events=1", "over scale=1 playing=True" }, seen);
        Assert.Equal(0f, t.World.Time.TimeScale);
        Assert.False(GameManager.IsLevelPlaying);
        Assert.Equal(new[] { "level_start", "level_finish" }, t.Analytics.Events);
    }

    [Fact]
    public void Fail_pauses_without_reporting_and_semi_fail_changes_nothing()
    {
        var t = new GameTestWorld();
        GameManager.LevelStart();
        int semi = 0;
        GameManager.OnLevelSemiFail += () => semi++;

        GameManager.LevelSemiFail();
        Assert.Equal(1, semi);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.True(GameManager.IsLevelPlaying);

        GameManager.LevelFail();
        Assert.Equal(0f, t.World.Time.TimeScale);
        Assert.False(GameManager.IsLevelPlaying);
        Assert.Equal(new[] { "level_start" }, t.Analytics.Events);
    }

    [Fact]
    public void Ending_without_subscribers_still_pauses_and_a_second_start_reports_again()
    {
        var t = new GameTestWorld();
        GameManager.LevelStart();
        GameManager.LevelStart();
        Assert.Equal(new[] { "level_start", "level_start" }, t.Analytics.Events);
        GameManager.LevelFail();
        Assert.Equal(0f, t.World.Time.TimeScale);
        Assert.False(GameManager.IsLevelPlaying);
    }
}
