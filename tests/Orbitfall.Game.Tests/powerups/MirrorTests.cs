using System.Numerics;
using GameCore;
using GameCore.Player;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.powerups;

public class MirrorTests
{
    private static OrbitalMovement Ship(PowerUpWorld w) => w.T.Find<PlayerMono>().OrbitalMovement!;

    [Fact]
    public void The_mirror_ship_starts_opposite_the_player_and_circles_its_way_until_its_time_is_up()
    {
        var w = new PowerUpWorld(planets: 1);
        var mirror = w.Template<Mirror>();
        mirror.duration = 3f;
        var ship = Ship(w);
        w.Use(mirror);

        var copy = Mirror.CurrentMirror!;
        var centre = w.T.Find<Planet>().Transform.Position;
        Assert.True(Vector3.Distance(copy.Transform.Position, 2 * centre - ship.Transform.Position) < 1e-4f);
        Assert.Equal(ship.Clockwise, copy.Clockwise);
        Assert.Same(ship.CurrentPlanet, copy.CurrentPlanet);

        bool way = ship.Clockwise;
        ship.Clockwise = !way; // later turns of the player are not copied
        w.T.RunSeconds(1);
        Assert.Equal(way, copy.Clockwise);
        Assert.InRange(Vector3.Distance(copy.Transform.Position, centre), 3.8f, 4.01f); // on the orbit's chords

        w.T.RunSeconds(2.1);
        Assert.False(copy.IsAlive());
        Assert.Null(Mirror.CurrentMirror);
    }

    [Fact]
    public void A_second_use_replaces_the_mirror_ship_at_once_and_the_new_one_keeps_its_full_time()
    {
        var w = new PowerUpWorld(planets: 1);
        var mirror = w.Template<Mirror>();
        mirror.duration = 2f;
        w.Use(mirror);
        var first = Mirror.CurrentMirror!;
        w.T.RunSeconds(1);

        w.Use(mirror);
        var second = Mirror.CurrentMirror!;
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive());
        Assert.Single(w.T.FindAll<MirrorMovement>());

        w.T.RunSeconds(1.5); // the first use's time is over
        Assert.True(second.IsAlive());
        w.T.RunSeconds(1);
        Assert.False(second.IsAlive());
        Assert.Null(Mirror.CurrentMirror);
    }

    [Fact]
    public void A_mirror_picked_in_a_later_level_starts_opposite_that_levels_player_for_its_full_time()
    {
        // The buttons of the second level are new copies; what the first level's kept must not place the ship.
        var w = new PowerUpWorld(planets: 1);
        var mirror = w.Template<Mirror>();
        mirror.duration = 1f;
        w.Use(mirror);
        w.T.RunSeconds(1.5);
        Assert.Null(Mirror.CurrentMirror);

        w.LoadAgain();
        mirror.duration = 2f;
        w.Use(mirror);
        var copy = Mirror.CurrentMirror!;
        var ship = Ship(w);
        var centre = w.T.Find<Planet>().Transform.Position;
        Assert.True(Vector3.Distance(copy.Transform.Position, 2 * centre - ship.Transform.Position) < 1e-4f);
        Assert.Same(ship.CurrentPlanet, copy.CurrentPlanet);
        w.T.RunSeconds(1.5);
        Assert.True(copy.IsAlive());
        w.T.RunSeconds(1);
        Assert.False(copy.IsAlive());
    }

    [Fact]
    public void The_mirror_ship_snaps_to_another_planet_whose_centre_lies_closer_to_the_opposite_point()
    {
        var home = GameTestWorld.PlanetAt(0, 0, 4, 12);
        var near = GameTestWorld.PlanetAt(0, -7, 2.5f, 12);
        var w = new PowerUpWorld(1, new[] { home, near });
        w.Offer(1, w.Template<Mirror>());
        w.LevelUpAndOpen();
        Ship(w).Transform.Position = new Vector3(0, 4, 0); // opposite point (0, -4): 3 from the small planet, 4 from home
        w.PickOnly();
        var copy = Mirror.CurrentMirror!;
        Assert.Equal(near.Position, copy.CurrentPlanet!.Transform.Position);
        Assert.Equal(home.Position, Ship(w).CurrentPlanet!.Transform.Position);
    }

    [Fact]
    public void The_mirror_ship_shrinks_while_the_player_crosses_and_reappears_opposite_it_on_the_far_planet()
    {
        var w = new PowerUpWorld(planets: 2);
        var mirror = w.Template<Mirror>();
        mirror.duration = 30f;
        w.Use(mirror);
        var copy = Mirror.CurrentMirror!;
        var ship = Ship(w);
        var far = w.T.Find<PlanetHolder>().Planets[1];

        ship.ChangeMovement(far, 0, ship.Clockwise, passingBridge: true);
        w.T.RunSeconds(0.5);
        Assert.Equal(0f, copy.Transform.LocalScale.X, 3);

        w.T.RunSeconds(3); // the crossing ends on the far orbit
        Assert.False(ship.PassingBridge);
        Assert.Same(far, copy.CurrentPlanet);
        Assert.Equal(1f, copy.Transform.LocalScale.X, 3);
        var centre = far.Transform.Position;
        var toShip = Vector3.Normalize(ship.Transform.Position - centre);
        var toMirror = Vector3.Normalize(copy.Transform.Position - centre);
        Assert.True(Vector3.Dot(toShip, toMirror) < -0.9f); // still on the far side from the player
    }
}
