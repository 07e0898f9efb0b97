using System.Numerics;
using GameCore.Player;
using GameCore.Progression;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.progression;

public class XpFxTests
{
    private const int FlightFrames = 120;

    private sealed class Hits
    {
        public readonly List<(int frame, Vector3 pos)> List = new();
    }

    /// <summary>Shots 0.67 s apart, each landing before the next is fired; fire stops after <paramref name="shots"/> hits.</summary>
    private static (GameTestWorld t, Hits hits) Scene(int sparks, int shots)
    {
        var t = LevelUserTests.Scene(new[] { 1000 });
        t.Assets.PlayerStats.FireRate = 1.5f;
        t.Find<XpFxPool>().initialCount = sparks;
        var hits = new Hits();
        Bullet.OnPlayerShotPosition += pos =>
        {
            hits.List.Add((t.World.Time.FrameCount, pos));
            if (hits.List.Count == shots)
                t.Assets.PlayerStats.IsShootable = false;
        };
        return (t, hits);
    }

    private static Vector3 BarInWorld(GameTestWorld t, float z)
    {
        // The bar's centre: its left edge plus half its width, BarTop pixels down.
        var screen = new Vector2(ProgressionHud.BarLeft + ProgressionHud.BarSize.X * 0.5f, ProgressionHud.BarTop);
        return t.Find<Camera>().ScreenToWorld(screen, z);
    }

    private static void StepUntilHits(GameTestWorld t, Hits hits, int count)
    {
        for (int i = 0; i < 1000 && hits.List.Count < count; i++)
            t.Step();
        Assert.Equal(count, hits.List.Count);
    }

    [Fact]
    public void A_sparkle_starts_at_the_hit_and_lands_on_the_bar_a_second_later()
    {
        var (t, hits) = Scene(sparks: 4, shots: 1);
        StepUntilHits(t, hits, 1);
        var (_, from) = hits.List[0];
        var spark = Assert.Single(LevelUserTests.ActiveSparks(t));
        Assert.Equal(from, spark.Transform.Position);

        t.Step(FlightFrames / 2);
        var halfway = spark.Transform.Position;
        var target = BarInWorld(t, from.Z);
        Assert.Equal(from + (target - from) * 0.75f, halfway, new Vector3Tolerance(1e-3f));

        t.Step(FlightFrames / 2);
        Assert.True(Vector3.Distance(target, spark.Transform.Position) < 1e-3f);
        Assert.False(spark.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_every_sparkle_in_flight_the_oldest_restarts_from_the_new_hit()
    {
        var (t, hits) = Scene(sparks: 1, shots: 2);
        StepUntilHits(t, hits, 2);
        var spark = Assert.Single(t.FindAll<XpFx>());
        Assert.Equal(hits.List[1].pos, spark.Transform.Position);

        // The first flight would have ended here; it was taken over and must not release the sparkle.
        int firstEnds = hits.List[0].frame + FlightFrames + 1;
        int secondEnds = hits.List[1].frame + FlightFrames + 1;
        t.Step(firstEnds - t.World.Time.FrameCount);
        Assert.True(spark.SceneObject.ActiveSelf);
        t.Step(secondEnds - t.World.Time.FrameCount);
        Assert.False(spark.SceneObject.ActiveSelf);
        Assert.Equal(2, hits.List.Count);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
