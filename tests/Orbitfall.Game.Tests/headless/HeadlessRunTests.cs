using GameCore.Headless;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.headless;

public class HeadlessRunTests
{
    private static HeadlessRun.Result Play(string file, double maxSeconds = 120, string hold = "", string taps = "")
    {
        Assert.True(HoldSchedule.TryParse(hold, out var schedule, out _));
        Assert.True(TapSchedule.TryParse(taps, out var tapSchedule, out _));
        var options = new HeadlessRun.Options
        {
            LevelFile = Path.Combine(ContentPaths.Levels, file),
            MaxSeconds = maxSeconds,
            Hold = schedule,
            Taps = tapSchedule,
            PowerUps = false, // these judge the levels themselves
        };
        return HeadlessRun.Play(options, new MemoryLog());
    }

    [Fact]
    public void Taps_at_listed_times_and_bad_tap_lists()
    {
        Assert.True(TapSchedule.TryParse("3.5, 1", out var s, out _));
        Assert.Equal(new[] { 1.0, 3.5 }, s.Times);
        Assert.True(s.TapsBetween(3.49, 3.51));
        Assert.False(s.TapsBetween(3.51, 3.6));
        Assert.False(TapSchedule.TryParse("soon", out _, out var error));
        Assert.Contains("soon", error);
    }

    [Fact]
    public void A_planet_left_alone_fills_and_the_fill_is_reported()
    {
        var t = new GameTestWorld();
        var level = GameTestWorld.Level(new System.Numerics.Vector3(0, -300, 0), GameTestWorld.PlanetAt(0, 0, 5, 20));
        level.Player.MovementSpeed = 0.001f; // never arrives, never shoots
        t.Load(level);
        var health = t.Find<GameCore.PlanetHealth>();
        double filledAt = -1;
        health.onPlanetFilled += () =>
        {
            if (filledAt < 0)
                filledAt = t.World.Time.Time;
        };
        t.RunSeconds(20);
        // From 10 of 20 at 1.25 per second: full after 8 seconds.
        Assert.Equal(8.0, filledAt, 1);
    }

    [Theory]
    [InlineData("2-4,10-12", 3.0, true)]
    [InlineData("2-4,10-12", 4.0, false)]
    [InlineData("2-4,10-12", 11.9, true)]
    [InlineData("", 1.0, false)]
    public void Hold_schedule_holds_inside_its_intervals(string text, double at, bool held)
    {
        Assert.True(HoldSchedule.TryParse(text, out var s, out _));
        Assert.Equal(held, s.IsHeld(at));
    }

    [Theory]
    [InlineData("2")]
    [InlineData("4-2")]
    [InlineData("a-b")]
    public void Bad_hold_schedules_are_refused(string text)
    {
        Assert.False(HoldSchedule.TryParse(text, out _, out var error));
        Assert.Contains(text.Split(',')[0], error);
    }

    // The first tutorial is won by the ship alone, well clear of its one planet bursting, and its
    // par is a new ship's time on it: all three stars, and a line that says so. The third, left
    // alone, is lost: none.
    [Theory]
    [InlineData("tutorial1.json", "won", 3)]
    [InlineData("tutorial3.json", "lost", 0)]
    public void The_line_of_a_run_says_its_stars(string file, string outcome, int stars)
    {
        var result = Play(file);
        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(stars, result.Stars);
        using var doc = System.Text.Json.JsonDocument.Parse(result.ToJson());
        Assert.Equal(stars, doc.RootElement.GetProperty("stars").GetInt32());
    }
}
