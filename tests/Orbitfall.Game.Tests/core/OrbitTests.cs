using System.Numerics;
using GameCore;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.core;

public class OrbitTests
{
    private static Planet MakePlanet(Vector3 centre, float radius = 10f, int segments = 30)
    {
        var t = new GameTestWorld();
        var p = GameTestWorld.PlanetAt(centre.X, centre.Y, radius, segments);
        t.Load(GameTestWorld.Level(new Vector3(0, -100, 0), p));
        return t.Find<Planet>();
    }

    [Theory]
    [InlineData(0, 0f, 10f)]
    [InlineData(1, 2.0791f, 9.7815f)]
    [InlineData(7, 9.9452f, 1.0453f)]
    [InlineData(8, 9.9452f, -1.0453f)]
    [InlineData(15, 0f, -10f)]
    [InlineData(29, -2.0791f, 9.7815f)]
    public void Default_orbit_positions_start_straight_up_and_run_clockwise(int index, float dx, float dy)
    {
        var planet = MakePlanet(new Vector3(3, 4, 0));
        var p = planet.GetOrbitPositions()[index];
        Assert.Equal(3 + dx, p.X, 3);
        Assert.Equal(4 + dy, p.Y, 3);
        Assert.Equal(30, planet.GetOrbitPositions().Length);
    }

    [Theory]
    [InlineData(29, 0)]
    [InlineData(-1, 0)]
    [InlineData(5, 6)]
    [InlineData(40, 0)]
    public void Next_position_wraps_at_the_end(int index, int expected)
    {
        var planet = MakePlanet(Vector3.Zero);
        Assert.Equal(planet.GetOrbitPositions()[expected], planet.GetNextPosition(index));
    }

    [Theory]
    [InlineData(0, 29)]
    [InlineData(30, 29)]
    [InlineData(-3, 29)]
    [InlineData(5, 4)]
    public void Previous_position_wraps_at_the_start(int index, int expected)
    {
        var planet = MakePlanet(Vector3.Zero);
        Assert.Equal(planet.GetOrbitPositions()[expected], planet.GetPreviousPosition(index));
    }

    [Theory]
    [InlineData(29, 29)]
    [InlineData(30, 0)]
    [InlineData(31, 1)]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    [InlineData(-1, 29)]
    [InlineData(-5, 25)]
    [InlineData(-30, 0)]
    [InlineData(59, 29)]
    public void Relative_index_folds_one_turn_either_way(int desired, int expected)
    {
        Assert.Equal(expected, MakePlanet(Vector3.Zero).GetRelativeIndex(desired));
    }

    [Theory]
    [InlineData(30, 0.05f, 2)] // 1.5 rounds to even
    [InlineData(30, 0.15f, 4)] // 4.5 rounds to even
    [InlineData(30, 0.5f, 15)]
    [InlineData(30, 0.99f, 30)]
    [InlineData(4, 0.625f, 2)]
    [InlineData(4, 0.875f, 4)]
    [InlineData(30, 7f / 30f, 7)]
    public void Index_by_percent_rounds_halves_to_even(int segments, float percent, int expected)
    {
        Assert.Equal(expected, new Orbit(10, segments).GetIndexByPercent(percent));
    }

    [Fact]
    public void Orbit_line_is_closed_with_segments_plus_one_points()
    {
        var t = new GameTestWorld();
        t.Load(GameTestWorld.Level(new Vector3(0, -100, 0), GameTestWorld.PlanetAt(0, 0, 10, 30)));
        t.Step();
        var line = t.Find<Planet>().GetComponent<LineRenderer>()!;
        Assert.Equal(31, line.PositionCount);
        Assert.Equal(line.GetPosition(0), line.GetPosition(30));
    }

    [Fact]
    public void Closest_point_search_takes_the_first_of_equals_and_zero_when_empty()
    {
        Assert.Equal(Vector3.Zero, Array.Empty<Vector3>().FindClosestPoint(Vector3.One));
        var pts = new[] { new Vector3(1, 0, 0), new Vector3(-1, 0, 0), new Vector3(float.NaN, 0, 0) };
        Assert.Equal(new Vector3(1, 0, 0), pts.FindClosestPoint(Vector3.Zero));
    }

    [Fact]
    public void Closest_component_search_skips_missing_entries_and_returns_none_when_all_are()
    {
        var t = new GameTestWorld();
        t.Load(GameTestWorld.Level(new Vector3(0, -100, 0),
            GameTestWorld.PlanetAt(-5, 0), GameTestWorld.PlanetAt(5, 0), GameTestWorld.PlanetAt(20, 0)));
        var planets = t.FindAll<Planet>();
        Assert.Same(planets[0], planets.FindClosest(Vector3.Zero)); // equal distance: the first wins
        t.World.Destroy(planets[0].SceneObject);
        t.Step();
        Assert.Same(planets[1], planets.FindClosest(Vector3.Zero));
        t.World.Destroy(planets[1].SceneObject);
        t.World.Destroy(planets[2].SceneObject);
        t.Step();
        Assert.Null(planets.FindClosest(Vector3.Zero));
    }
}
