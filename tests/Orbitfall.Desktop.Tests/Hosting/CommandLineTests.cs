using Orbitfall.Desktop;

namespace Orbitfall.Desktop.Tests.Hosting;

public class CommandLineTests
{
    private static DesktopOptions Accept(string line)
    {
        var result = CommandLine.Parse(Split(line));
        Assert.False(result.IsError, result.Error);
        return result.Options!;
    }

    private static string[] Split(string line) => line.Length == 0 ? Array.Empty<string>() : line.Split(' ');

    [Fact]
    public void NoFlags_GiveTheDefaults()
    {
        var o = Accept("");
        Assert.Equal(540, o.WindowWidth);
        Assert.Equal(960, o.WindowHeight);
        Assert.Null(o.Fps);
        Assert.Null(o.Frames);
        Assert.False(o.Demo);
        Assert.False(o.ShowHelp);
    }

    [Theory]
    [InlineData("--fps 0", 0)]
    [InlineData("--fps=60", 60)]
    [InlineData("--fps 1000", 1000)]
    [InlineData("--fps 30 --fps 144", 144)] // the last one wins
    public void Fps(string line, int expected) => Assert.Equal(expected, Accept(line).Fps);

    [Theory]
    [InlineData("--balance", false)]
    [InlineData("--balance --write-par", true)]
    [InlineData("--write-par --balance --seeds 5", true)]
    public void WritePar(string line, bool expected) => Assert.Equal(expected, Accept(line).WritePar);

    [Theory]
    [InlineData("--window 800x600", 800, 600)]
    [InlineData("--window=64x16384", 64, 16384)]
    public void Window(string line, int w, int h)
    {
        var o = Accept(line);
        Assert.Equal((w, h), (o.WindowWidth, o.WindowHeight));
    }

    [Fact]
    public void ValuesAndSwitches_AreStored()
    {
        var o = Accept("--data-dir saves/x --seed -42 --frames 10 --screenshot out.png --demo --stats --warmup 4 --log-ui --log-sound --empty-loop --fixed-clock --commands");
        Assert.Equal("saves/x", o.DataDir);
        Assert.Equal(4, o.Warmup);
        Assert.Equal(-42L, o.Seed);
        Assert.Equal(10, o.Frames);
        Assert.Equal("out.png", o.Screenshot);
        Assert.True(o.Demo && o.Stats && o.LogUi && o.LogSound && o.EmptyLoop && o.FixedClock && o.Commands);
    }

    [Fact]
    public void GameFlags_AreCheckedAndStored()
    {
        var o = Accept("--headless --level content/levels/level01.json --max-seconds 12.5 --hold 2-4,10-12.5 --taps 0,1.5,3 --scenes 3");
        Assert.True(o.Headless);
        Assert.Equal("content/levels/level01.json", o.Level);
        Assert.Equal(12.5, o.MaxSeconds);
        Assert.Equal(new[] { (2.0, 4.0), (10.0, 12.5) }, o.Hold!.Intervals);
        Assert.Equal(new[] { 0, 1.5, 3 }, o.Taps!.Times);
        Assert.True(Accept("--taps auto").Taps!.IsAuto);
        Assert.Equal(3, o.Scenes);

        var g = Accept("--generate 20 --difficulty 0.25 --seed 7 --out levels --workers 4");
        Assert.Equal((20, 0.25f, 7L, "levels", 4), (g.Generate, g.Difficulty, g.Seed, g.Out, g.Workers));
    }

    [Fact]
    public void Help_IsASwitch()
    {
        Assert.True(Accept("--help").ShowHelp);
        Assert.Contains("--data-dir DIR", CommandLine.Usage());
    }

    [Theory]
    [InlineData("--bogus", "unknown flag '--bogus'")]
    [InlineData("--bogus=3", "unknown flag '--bogus'")]
    [InlineData("level.json", "unexpected argument 'level.json'")]
    [InlineData("--fps", "--fps: needs a value")]
    [InlineData("--fps -1", "--fps:")]
    [InlineData("--fps abc", "--fps:")]
    [InlineData("--fps 1001", "--fps:")]
    [InlineData("--fps 1.5", "--fps:")]
    [InlineData("--cycle-scenes 0", "--cycle-scenes:")]
    [InlineData("--frames 0", "--frames:")]
    [InlineData("--frames 99999999999", "--frames:")]
    [InlineData("--seed twelve", "--seed:")]
    [InlineData("--window 800", "--window:")]
    [InlineData("--window x600", "--window:")]
    [InlineData("--window 800x", "--window:")]
    [InlineData("--window 10x10", "--window:")]
    [InlineData("--window 800x600x2", "--window:")]
    [InlineData("--demo=yes", "--demo: takes no value")]
    [InlineData("--data-dir=", "--data-dir: needs a folder")]
    [InlineData("--screenshot out.png", "--screenshot: needs --frames")]
    [InlineData("--stats", "--stats: needs --frames")]
    [InlineData("--write-par", "--seeds, --only and --write-par: need --balance")]
    [InlineData("--balance --write-par=yes", "--write-par: takes no value")]
    [InlineData("--frames 100 --warmup 10", "--warmup: needs --stats")]
    [InlineData("--frames 100 --stats --warmup 100", "--warmup: needs --stats and fewer frames")]
    [InlineData("--frames 100 --stats --warmup 0", "--warmup:")]
    [InlineData("--max-seconds 0", "--max-seconds:")]
    [InlineData("--max-seconds NaN", "--max-seconds:")]
    [InlineData("--hold 4-2", "--hold:")]
    [InlineData("--hold 2to4", "--hold:")]
    [InlineData("--hold=", "--hold:")]
    [InlineData("--taps 2,1", "--taps: taps must be in rising order")]
    [InlineData("--taps 1,,2", "--taps:")]
    [InlineData("--taps -1", "--taps:")]
    [InlineData("--scenes 0", "--scenes:")]
    [InlineData("--level=", "--level:")]
    [InlineData("--data-dir --headless", "--data-dir: needs a value (DIR)")]
    [InlineData("--fps --data-dir saves", "--fps: needs a value (N)")]
    [InlineData("--level --headless", "--level: needs a value (FILE)")]
    [InlineData("--data-dir=--headless", "--data-dir: needs a value (DIR), got the flag '--headless'")]
    [InlineData("--hold NaN-1", "--hold:")]
    [InlineData("--hold 1-NaN", "--hold:")]
    [InlineData("--hold 1-Infinity", "--hold:")]
    [InlineData("--hold 0-1,NaN-2", "--hold:")]
    [InlineData("--max-seconds Infinity", "--max-seconds:")]
    [InlineData("--taps NaN", "--taps:")]
    [InlineData("--hold 1-2,,3-4", "--hold: has an empty item")]
    [InlineData("--hold=1-2,,3-4", "--hold: has an empty item")]
    [InlineData("--hold ,", "--hold: has an empty item")]
    [InlineData("--hold=,", "--hold: has an empty item")]
    [InlineData("--hold 1-2,", "--hold: has an empty item")]
    [InlineData("--taps ,", "--taps: has an empty item")]
    [InlineData("--taps=1,,2", "--taps: has an empty item")]
    [InlineData("--taps=", "--taps: needs at least one item")]
    [InlineData("--press a@1,,b@2", "--press: has an empty item")]
    [InlineData("--press=,", "--press: has an empty item")]
    [InlineData("--press=", "--press: needs at least one item")]
    [InlineData("--generate 0", "--generate:")]
    [InlineData("--generate 5 --difficulty 1.5", "--difficulty:")]
    [InlineData("--generate 5 --difficulty NaN", "--difficulty:")]
    [InlineData("--difficulty 0.5", "--difficulty: needs --generate")]
    [InlineData("--out levels", "--workers and --out: need --balance or --generate")]
    [InlineData("--generate 5 --seeds 3", "--seeds, --only and --write-par: need --balance")]
    [InlineData("--generate 5 --balance", "--generate: runs on its own")]
    [InlineData("--until-mismatch", "--until-mismatch: needs --replay FILE")]
    [InlineData("--replay a.ofr --level b.json", "--replay: plays the recorded level on its own")]
    [InlineData("--headless --replay a.ofr --player good", "--replay: plays the recorded level on its own")]
    [InlineData("--replay=", "--replay: needs a file name")]
    public void BadCommandLines_NameTheFlag(string line, string expectedStart)
    {
        var result = CommandLine.Parse(line.Split(' '));
        Assert.True(result.IsError);
        Assert.Null(result.Options);
        Assert.StartsWith(expectedStart, result.Error);
        Assert.DoesNotContain('\n', result.Error!);
    }

    // Whatever was typed, the refusal is one line of bounded length.
    [Theory]
    [InlineData("--fps")]
    [InlineData("--window")]
    [InlineData("--player")]
    [InlineData("--taps")]
    [InlineData("--press")]
    [InlineData("--hold")]
    public void A_long_or_multi_line_value_is_clipped_in_the_refusal(string flag)
    {
        var result = CommandLine.Parse(new[] { flag, "x\ny\r" + new string('z', 10_000) });
        Assert.True(result.IsError);
        string line = CommandLine.RefusalLine(result.Error!);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.InRange(line.Length, 20, 300);
        Assert.EndsWith("(--help lists the flags)", line);
    }

    // A name no file system takes would only fail at the end of the run (the screenshot) or mid-way.
    [Theory]
    [InlineData("--screenshot", 256, 1)]
    [InlineData("--data-dir", 300, 1)]
    [InlineData("--level", 200, 30)]
    [InlineData("--out", 100, 50)]
    public void A_path_no_file_system_takes_is_refused(string flag, int partLength, int parts)
    {
        string path = string.Join("/", Enumerable.Repeat(new string('p', partLength), parts));
        var result = CommandLine.Parse(new[] { flag, path, "--frames", "1" });
        Assert.True(result.IsError);
        Assert.StartsWith(flag + ": needs a", result.Error);
        Assert.False(CommandLine.Parse(new[] { flag, new string('p', 255), "--frames", "1" }).Error?.StartsWith(flag) ?? false);
    }

    [Fact]
    public void A_negative_seed_is_a_value_not_a_flag()
    {
        Assert.Equal(-3L, Accept("--seed -3 --demo").Seed);
        Assert.Equal(new[] { (2.0, 4.0) }, Accept("--hold 2-4").Hold!.Intervals);
    }
}
