using System.Numerics;
using GameCore;
using GameCore.Player;

namespace Orbitfall.Game.Tests.core;

// The burst is the last thing the level does before its fail card: from it on, the fleet stands.
public class BurstStopTests
{
    [Fact]
    public void After_a_burst_the_ship_and_its_bullets_stand_still_and_nothing_more_is_shot()
    {
        var t = new GameTestWorld();
        var home = GameTestWorld.PlanetAt(0, 8);
        home.HealSpeed = 0f;
        home.MaxHealth = 400f;
        var fuse = GameTestWorld.PlanetAt(0, -8);
        fuse.HealSpeed = 6f;
        fuse.StartFraction = 0.8f;
        t.Load(GameTestWorld.Level(new Vector3(0, 13, 0), home, fuse));
        t.Step();
        var ship = t.Find<OrbitalMovement>();
        int shots = 0, passes = 0;
        Shooter.OnShot += () => shots++;
        ship.onPassStarted += () => passes++;
        bool burst = false;
        foreach (var h in t.FindAll<PlanetHealth>())
            h.onPlanetFilled += () => burst = true;
        for (int i = 0; i < 2400 && !burst; i++)
            t.Step();
        Assert.True(burst);
        t.Step();

        var at = ship.Transform.Position;
        var bullets = t.FindAll<Bullet>().Where(b => b.IsActiveAndEnabled).Select(b => b.Transform.Position).ToArray();
        int shotsAtBurst = shots;
        t.RunSeconds(3);

        Assert.True(GameManager.IsPlayStopped);
        Assert.Equal(at, ship.Transform.Position);
        Assert.Equal(shotsAtBurst, shots);
        Assert.Equal(0, passes);
        Assert.Equal(bullets, t.FindAll<Bullet>().Where(b => b.IsActiveAndEnabled).Select(b => b.Transform.Position).ToArray());

        // The next level starts with the fleet free again.
        GameManager.LevelStart();
        Assert.False(GameManager.IsPlayStopped);
    }
}
