using GameCore.LevelFiles;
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
    [InlineData("\"position\": [0, 0]", "\"position\": [0, 0], \"health\": { \"wakeAt\": -1 }", "planets[0].health.wakeAt", "between 0 and 600")]
    [InlineData("\"position\": [0, 0]", "\"position\": [0, 0], \"health\": { \"wakeAt\": 601 }", "planets[0].health.wakeAt", "between 0 and 600")]
    [InlineData("\"position\": [0, 0]", "\"position\": [0, 0], \"health\": { \"guards\": \"Nowhere\" }", "planets[0].health.guards", "names no planet")]
    [InlineData("\"position\": [0, 0]", "\"name\": \"Home\", \"position\": [0, 0], \"health\": { \"guards\": \"Home\" }", "planets[0].health.guards", "cannot guard itself")]
    [InlineData("\"position\": [0, 0]", "\"position\": [0, 0], \"health\": { \"wakeBelow\": 0.3 }", "planets[0].health.wakeBelow", "needs \"guards\"")]
    [InlineData("\"position\": [0, 0]", "\"position\": [0, 0], \"health\": { \"wakeBelow\": 1.5 }", "planets[0].health.wakeBelow", "between 0 and 1")]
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
    [InlineData("[-4, 0], [4, 0], [4, 1]", "bridges[0].ends", "at most 2")]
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

    // A text that cannot be decoded, wherever it sits, is the file's fault: refused like any other.
    [Theory]
    [InlineData("\"player\":", "\"name\": \"\\ud800\", \"player\":", "name")]
    [InlineData("\"position\": [0, 0]", "\"position\": [0, 0], \"color\": \"#\\ud800\"", "planets[0].color")]
    [InlineData("\"position\": [0, 0]", "\"position\": [0, 0], \"name\": \"a\\udc00b\"", "planets[0].name")]
    [InlineData("\"player\":", "\"tutorial\": { \"hint\": \"\\ud800\" }, \"player\":", "tutorial.hint")]
    [InlineData("\"player\":", "\"\\ud800\": 1, \"player\":", "(key)")]
    [InlineData("\"player\":", "\"notes\": [\"\\ud800\"], \"player\":", "notes[0]")]
    [InlineData("\"radius\": 6", "\"radius\": \"\\ud800\"", "planets[0].orbit.radius")]
    public void A_lone_surrogate_escape_is_refused_with_the_field(string find, string replace, string field)
    {
        var json = Good.Replace(find, replace);
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "odd.json"));
        Assert.Equal(field, e.Field);
        Assert.Contains("surrogate", e.Problem);
    }

    [Theory]
    [InlineData("\"player\":", "\"name\": \"a\", \"name\": \"b\", \"player\":", "name")]
    [InlineData("\"radius\": 6", "\"radius\": 6, \"radius\": 7", "planets[0].orbit.radius")]
    [InlineData("\"player\":", "\"notes\": {\"x\": 1, \"x\": 2}, \"player\":", "notes.x")]
    public void A_key_given_twice_is_refused(string find, string replace, string field)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(Good.Replace(find, replace), "twice.json"));
        Assert.Equal(field, e.Field);
        Assert.Contains("twice", e.Problem);
    }

    // Huge values that are finite as numbers would overflow the smoothed tangents into NaN health.
    [Theory]
    [InlineData("[[0, 3e38], [1, 3e38]]", "planets[0].health.healCurve[0][1]")]
    [InlineData("[[0, 1], [1, -3e38]]", "planets[0].health.healCurve[1][1]")]
    [InlineData("[[0, 1, 1e30, 0], [1, 1]]", "planets[0].health.healCurve[0][2]")]
    [InlineData("[[-1e30, 1], [1, 1]]", "planets[0].health.healCurve[0][0]")]
    [InlineData("[[0, 1], [0.0000001, 2]]", "planets[0].health.healCurve[1]")]
    [InlineData("[[0, 1], [1, 1e400]]", "planets[0].health.healCurve[1][1]")]
    public void Heal_curve_numbers_are_finite_and_in_range(string curve, string field)
    {
        var json = Good.Replace("\"segments\": 30 }", "\"segments\": 30 }, \"health\": { \"healCurve\": " + curve + " }");
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "curve.json"));
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void Planet_and_bridge_counts_are_bounded()
    {
        string planet = "{ \"position\": [0, 0], \"orbit\": { \"radius\": 6 } }";
        string planets = string.Join(",", Enumerable.Repeat(planet, LevelFileReader.MaxPlanets + 1));
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(Good.Replace("[ " + planet.Replace("6 }", "6, \"segments\": 30 }") + " ]", "[" + planets + "]"), "many.json"));
        Assert.Equal("planets", e.Field);
        Assert.Contains($"at most {LevelFileReader.MaxPlanets}", e.Problem);

        string bridge = "{ \"ends\": [[-4, 0], [4, 0]] }";
        string bridges = string.Join(",", Enumerable.Repeat(bridge, LevelFileReader.MaxBridges + 1));
        var json = TwoPlanets.Replace("[ { \"ends\": [ENDS] } ]", "[" + bridges + "]");
        e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "many.json"));
        Assert.Equal("bridges", e.Field);
        var most = TwoPlanets.Replace("[ { \"ends\": [ENDS] } ]", "[" + string.Join(",", Enumerable.Repeat(bridge, LevelFileReader.MaxBridges)) + "]");
        Assert.Equal(LevelFileReader.MaxBridges, LevelFileReader.Parse(most, "most.json").Bridges.Count);
    }

    // Whatever the file holds, the refusal is one short line: long or multi-line values are clipped and escaped.
    [Theory]
    [InlineData("\"radius\": 6", "\"radius\": \"LONG\"")]
    [InlineData("\"position\": [0, 0]", "\"position\": [0, 0], \"LONG\": 1")]
    [InlineData("\"position\": [0, 0]", "\"position\": [0, 0], \"color\": \"LONG\"")]
    [InlineData("\"radius\": 6", "\"radius\": 1LONG")]
    [InlineData("\"player\":", "\"name\": \"LONG\", \"player\":")]
    public void A_refusal_is_one_short_line(string find, string replace)
    {
        string longText = string.Concat(Enumerable.Repeat("line\\nline\\r\\u2028", 50_000));
        if (replace.Contains("1LONG"))
            longText = new string('9', 100_000);
        var json = Good.Replace(find, replace.Replace("LONG", longText));
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "long.json"));
        Assert.InRange(e.Message.Length, 10, 500);
        Assert.DoesNotContain('\n', e.Message);
        Assert.DoesNotContain('\r', e.Message);
        Assert.DoesNotContain('\u2028', e.Message);
    }

    [Theory]
    [InlineData("{\n  \"player\": x\n}", "line 2, column 13")]
    [InlineData("{ \"name\": \"é\", ]", "line 1, column 16")]
    [InlineData("{\r\n\r\n  \"a\": 1 1", "line 3, column 10")]
    public void Broken_json_is_placed_as_an_editor_counts(string json, string position)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "torn.json"));
        Assert.Contains(position + ":", e.Problem);
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    [Fact]
    public void Nesting_deeper_than_any_level_is_refused()
    {
        var json = Good.Replace("\"player\":", "\"notes\": " + new string('[', 100) + new string(']', 100) + ", \"player\":");
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "deep.json"));
        Assert.Contains("not valid JSON", e.Problem);
    }

    // A huge file would be read whole first.
    [Fact]
    public void A_file_past_the_size_limit_or_not_a_file_is_refused_without_reading_it_whole()
    {
        using var folder = new Orbitfall.Testing.TempFolder();
        string big = Path.Combine(folder.Path, "big.json");
        File.WriteAllText(big, "{\"notes\": \"" + new string('x', 5 * 1024 * 1024) + "\"}");
        Assert.Contains("at most", Assert.Throws<LevelFileException>(() => LevelFileReader.Read(big)).Problem);
    }

    // A FIFO's open waits for a writer that never comes, a device never ends: neither is a level.
    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("folder")]
    public void Anything_but_a_regular_file_is_refused_without_waiting(string kind)
    {
        using var folder = new Orbitfall.Testing.TempFolder();
        string path = kind switch
        {
            "fifo" => Path.Combine(folder.Path, "level.json"),
            "device" => "/dev/zero",
            _ => folder.Path,
        };
        if (kind == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { path });
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        var read = Task.Run(() => LevelFileReader.Read(path, "level.json"));
        // Only a guard, so that a reader that waits fails instead of hanging the run.
        bool ended = ((IAsyncResult)read).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(60));
        if (!ended && kind == "fifo")
            File.WriteAllText(path, "");
        Assert.True(ended, "the read waited on the file");
        var e = Assert.IsType<LevelFileException>(read.Exception?.InnerException);
        Assert.Equal("level.json: (file): " + e.Problem, e.Message);
        Assert.EndsWith("not a regular file", e.Problem);
    }

    // Bytes that are no text, and text that escapes no character, are refused where they stand,
    // counted in the file's bytes (a byte order mark included) and placed as an editor shows them.
    [Theory]
    [InlineData("{\"name\": \"a\u00ff\"}", "is not UTF-8 text: the byte at offset 11 (line 1)")]
    [InlineData("{\n\"name\": \"\u00c0\u00af\"}", "is not UTF-8 text: the byte at offset 11 (line 2)")]
    [InlineData("{\"name\": \"\u00e2\u0082", "is not UTF-8 text: the byte at offset 10 (line 1)")]
    [InlineData("\u00ef\u00bb\u00bf{\"name\": \"\u00ff\"}", "is not UTF-8 text: the byte at offset 13 (line 1)")]
    [InlineData("\u00ef\u00bb\u00bf{\n \"name\": \"a\\ud800\"}", "(a lone surrogate) at line 2, column 10 (byte 14)")]
    [InlineData("{\"notes\": \"\u00c3\u00a9\", \"name\": \"\\udc00\"}", "(a lone surrogate) at line 1, column 24 (byte 24)")]
    public void Bad_text_is_refused_with_its_position(string latin1, string problem)
    {
        using var folder = new Orbitfall.Testing.TempFolder();
        string path = Path.Combine(folder.Path, "level.json");
        File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes(latin1));

        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Read(path, "level.json"));
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Every_shipped_level_reads_cleanly()
    {
        foreach (var file in Directory.GetFiles(ContentPaths.Levels, "*.json"))
            Assert.NotEmpty(LevelFileReader.Read(file).Planets);
    }
}
