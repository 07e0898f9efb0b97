using GameCore.Headless;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.powerups;

public class HeadlessOfferTests
{
    // Without an answer to the offers a headless run would stay paused until its time ran out.
    [Fact]
    public void A_headless_run_takes_the_offered_power_ups_and_plays_on_to_the_end()
    {
        var r = HeadlessRun.Play(new HeadlessRun.Options
        {
            LevelFile = Path.Combine(ContentPaths.Levels, "level03.json"),
            // A player who crosses: staying on the sleeping hub would shoot nothing and earn nothing.
            Player = "good",
            MaxSeconds = 180,
        }, new MemoryLog());
        Assert.NotEqual("timeout", r.Outcome);
        Assert.True(r.PowerUps > 0);
        Assert.True(r.Seconds < 180);
    }
}
