using GameCore.Headless;
using GameCore.LevelFiles;
using Orbitfall.Testing;

namespace Orbitfall.Game.Tests.headless;

// The par goes into a level file as a line of its own and touches nothing else; it is measured as
// the good player's 40th-percentile win with a new ship.
public class ParTests
{
    private const string Planets = "\"player\": {\"position\": [0, 8]}, \"planets\": [{\"position\": [0, 2], \"orbit\": {\"radius\": 5}, \"health\": {\"max\": 8}}]";

    [Theory]
    // No par yet: a line under the opening brace, in the file's own line ending.
    [InlineData("{\n  \"name\": \"A\",\n  " + Planets + "\n}\n", "{\n  \"par\": 41.3,\n  \"name\": \"A\",\n  " + Planets + "\n}\n")]
    [InlineData("{\r\n  \"name\": \"A\",\r\n  " + Planets + "\r\n}\r\n", "{\r\n  \"par\": 41.3,\r\n  \"name\": \"A\",\r\n  " + Planets + "\r\n}\r\n")]
    // A par already there is replaced where it stands, its comma kept or not.
    [InlineData("{\n  \"name\": \"A\",\n  \"par\": 12,\n  " + Planets + "\n}\n", "{\n  \"name\": \"A\",\n  \"par\": 41.3,\n  " + Planets + "\n}\n")]
    [InlineData("{\n  " + Planets + ",\n  \"par\": 9.95\n}\n", "{\n  " + Planets + ",\n  \"par\": 41.3\n}\n")]
    // A file on one line gets the field inside its brace.
    [InlineData("{" + Planets + "}", "{\"par\": 41.3, " + Planets + "}")]
    public void The_par_is_a_line_of_its_own_and_nothing_else_changes(string before, string after)
    {
        string written = ParWriter.WithPar(before, 41.3f);
        Assert.Equal(after, written);
        Assert.Equal(41.3f, LevelFileReader.Parse(written, "level.json").Par);
        Assert.Equal(written, ParWriter.WithPar(written, 41.3f));
    }

    [Fact]
    public void Writing_a_par_into_a_file_that_would_not_read_leaves_the_file_as_it_was()
    {
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "level.json");
        // Unknown fields are refused, so this file does not read, with a par or without.
        string text = "{\n  \"name\": \"A\",\n  \"planetz\": [],\n  " + Planets + "\n}\n";
        File.WriteAllText(file, text);
        Assert.Throws<LevelFileException>(() => ParWriter.Write(file, 30f));
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Throws<ArgumentOutOfRangeException>(() => ParWriter.Write(file, 0.5f));
    }

    [Theory]
    [InlineData("\"par\": 0.5", "must be between 1 and 3600")]
    [InlineData("\"par\": 4000", "must be between 1 and 3600")]
    [InlineData("\"par\": \"fast\"", "par")]
    public void A_par_out_of_range_is_refused_naming_the_field(string field, string problem)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse("{" + field + ", " + Planets + "}", "level.json"));
        Assert.Contains("par", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new double[] { 30, 40, 50, 60, 70 }, 40)] // ceil(0.4 × 5) = the 2nd
    [InlineData(new double[] { 70, 30, 60, 40, 50 }, 40)] // in any order
    [InlineData(new double[] { 30, 31, 32, 33, 34, 35, 36, 37, 38, 39 }, 33)]
    [InlineData(new double[] { 42 }, 42)]
    public void The_percentile_is_the_nearest_rank(double[] values, double expected) =>
        Assert.Equal(expected, Balance.Percentile(values, Balance.ParShare));

    [Fact]
    public void Pars_come_from_the_good_players_wins_with_the_reference_ship_only()
    {
        var reference = new Balance.State { Kind = Balance.SweepKind, Ship = BalanceShips.Reference.Label, Scene = "Scenes/Levels/Level01" };
        var stronger = new Balance.State { Kind = Balance.SweepKind, Ship = "max", Scene = "Scenes/Levels/Level01" };
        var never = new Balance.State { Kind = Balance.SweepKind, Ship = BalanceShips.Reference.Label, Scene = "Scenes/Levels/Level02" };
        var outcomes = new List<Balance.Outcome>();
        void Add(Balance.State s, string profile, string result, double seconds) =>
            outcomes.Add(new Balance.Outcome { State = s.Key, Scene = s.Scene, Profile = profile, Result = result, Seconds = seconds });
        foreach (double t in new[] { 40.01, 44, 48, 52, 56 })
            Add(reference, "good", "won", t);
        Add(reference, "good", "lost", 10); // a loss is no time to beat
        Add(reference, "sloppy", "won", 5); // nor another profile's win
        Add(stronger, "good", "won", 1);
        Add(never, "good", "lost", 30);

        var pars = Balance.Pars(new[] { reference, stronger, never }, outcomes);

        Assert.Equal(44f, pars["Scenes/Levels/Level01"]);
        Assert.False(pars.ContainsKey("Scenes/Levels/Level02"));
    }
}
