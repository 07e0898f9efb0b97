using GameCore.Scenes;

namespace Orbitfall.Game.Tests.scenes;

public class LevelFileReaderTests
{
    private const string Good = """
        {
          "player": { "position": [0, -6] },
          "planets": [ { "position": [0, 0], "orbit": { "radius": 6, "segments": 30 } } ]
        }
        """;

    [Fact]
    public void A_minimal_level_reads_with_defaults()
    {
        var level = LevelFileReader.Parse(Good, "min.json");
        Assert.Single(level.Planets);
        Assert.Equal(6f, level.Planets[0].OrbitRadius);
        Assert.Equal(20f, level.Planets[0].MaxHealth);
        Assert.Equal(10f, level.Player.MovementSpeed);
        Assert.Equal("min", level.Name);
    }

    [Theory]
    [InlineData("\"segments\": 30", "\"segments\": 120", "planets[0].orbit.segments", "between 3 and 100")]
    [InlineData("\"segments\": 30", "\"segments\": 2", "planets[0].orbit.segments", "between 3 and 100")]
    [InlineData("\"segments\": 30", "\"segments\": 3.5", "planets[0].orbit.segments", "whole number")]
    [InlineData("\"radius\": 6", "\"radius\": \"six\"", "planets[0].orbit.radius", "must be a number")]
    [InlineData("\"radius\": 6, ", "", "planets[0].orbit.radius", "is missing")]
    [InlineData("\"player\": { \"position\": [0, -6] },", "", "player", "is missing")]
    [InlineData("\"position\": [0, 0]", "\"position\": [0]", "planets[0].position", "2 or 3 numbers")]
    [InlineData("\"position\": [0, 0]", "\"position\": [0, 0], \"colour\": \"#fff\"", "planets[0].colour", "not a known field")]
    [InlineData("\"position\": [0, 0]", "\"position\": [0, 0], \"color\": \"red\"", "planets[0].color", "colour")]
    [InlineData("[ { \"position\": [0, 0], \"orbit\": { \"radius\": 6, \"segments\": 30 } } ]", "[]", "planets", "at least 1")]
    [InlineData("\"position\": [0, -6]", "\"position\": [0, -6], \"movementSpeed\": -1", "player.movementSpeed", "between")]
    public void A_bad_field_is_refused_naming_file_field_and_problem(string find, string replace, string field, string problem)
    {
        var json = Good.Replace(find, replace);
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "bad.json"));
        Assert.Equal("bad.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith("bad.json: " + field + ": ", e.Message);
    }

    [Fact]
    public void Broken_json_and_a_missing_file_are_refused_with_the_file_name()
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse("{ \"player\": ", "torn.json"));
        Assert.Contains("not valid JSON", e.Message);
        var missing = Assert.Throws<LevelFileException>(() => LevelFileReader.Read("/nonexistent/level.json"));
        Assert.Contains("cannot be read", missing.Message);
    }

    private const string TwoPlanets = """
        {
          "player": { "position": [0, -6] },
          "planets": [
            { "name": "West", "position": [-8, 0], "orbit": { "radius": 4 } },
            { "name": "East", "position": [8, 0], "orbit": { "radius": 4 } }
          ],
          "bridges": [ { "ends": [ENDS] } ]
        }
        """;

    [Theory]
    [InlineData("[-4, 0], [4, 0]", null, null)]
    [InlineData("[-4, 0], [-8, 4]", "bridges[0]", "two different planets")]
    [InlineData("[-4, 0], [2, 0]", "bridges[0].ends[1]", "off the orbit of planet \"East\"")]
    [InlineData("[-4, 0]", "bridges[0].ends", "at least 2")]
    [InlineData("[-4, 0], [4, 0], [4, 1]", "bridges[0].ends", "exactly 2")]
    public void Bridge_ends_must_lie_near_the_orbits_of_two_different_planets(string ends, string? field, string? problem)
    {
        var json = TwoPlanets.Replace("ENDS", ends);
        if (field is null)
        {
            Assert.Single(LevelFileReader.Parse(json, "bridge.json").Bridges);
            return;
        }
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "bridge.json"));
        Assert.Equal(field, e.Field);
        Assert.Contains(problem!, e.Problem);
    }

    [Fact]
    public void Heal_curve_keys_must_rise_in_time()
    {
        var json = Good.Replace("\"segments\": 30 }", "\"segments\": 30 }, \"health\": { \"healCurve\": [[0, 1], [0.5, 2], [0.4, 1]] }");
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "curve.json"));
        Assert.Equal("planets[0].health.healCurve[2]", e.Field);
    }

    [Theory]
    [InlineData("level01.json")]
    [InlineData("level02.json")]
    [InlineData("level03.json")]
    public void Shipped_levels_read_cleanly(string file)
    {
        var level = LevelFileReader.Read(Path.Combine(ContentPaths.Levels, file));
        Assert.NotEmpty(level.Planets);
    }
}
