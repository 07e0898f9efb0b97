using System.Text;
using GameCore.Feedback;
using GameCore.Scenes;
using Xunit;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// The game's sound reaches the audio library for real: OpenAL-soft's wave writer records the mix of
/// a run, and every sound the game says it started (--log-sound) must be in it, where and as loud as
/// it was asked for, with nothing loud left over. What a window run cannot bring about (each of the
/// power-ups, say) the game's own tests check at the event, with a backend that keeps what it was asked.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameSoundTests
{
    // A planet shot down in a second, then one that fills two seconds later: a lost level in seven.
    private const string LostLevel = """
        {
          "name": "Sound check",
          "camera": { "size": 16 },
          "player": { "position": [0, 10.5] },
          "planets": [
            { "name": "Prey", "position": [0, 6.5], "orbit": { "radius": 4 }, "health": { "max": 4, "healSpeed": 0, "startFraction": 0.5 } },
            { "name": "Swell", "position": [0, -7], "orbit": { "radius": 4.5 }, "health": { "max": 20, "healSpeed": 5, "startFraction": 0.3 },
              "explosion": { "duration": 2 } }
          ]
        }
        """;

    private const string WonLevel = """
        {
          "name": "Sound check, won",
          "camera": { "size": 16 },
          "player": { "position": [0, 10.5] },
          "planets": [
            { "name": "Prey", "position": [0, 6.5], "orbit": { "radius": 4 }, "health": { "max": 6, "healSpeed": 0, "startFraction": 0.5 } }
          ]
        }
        """;

    // The shop's two buttons sit 124 px in from the sides of the strip under the play area; the
    // offer's first card is the top one of the three, 74 px above the middle of the screen.
    private static readonly (int X, int Y) NewRocket = (124, (int)((PlayArea.Bottom + 960f) / 2f));
    private static readonly (int X, int Y) Merge = (540 - 124, NewRocket.Y);
    private static readonly (int X, int Y) FirstCard = (270, 480 - 74);

    private static readonly Dictionary<string, string> PowerUpSounds = new()
    {
        ["Damage"] = SoundRecipes.StatPick,
        ["Fire rate"] = SoundRecipes.StatPick,
        ["Boost speed"] = SoundRecipes.StatPick,
        ["Rapid fire"] = SoundRecipes.RapidFire,
        ["Laser"] = SoundRecipes.Laser,
        ["Lightning"] = SoundRecipes.Lightning,
        ["Volley"] = SoundRecipes.Volley,
        ["Freeze"] = SoundRecipes.Freeze,
        ["Mirror"] = SoundRecipes.Mirror,
    };

    // The level opens at its ready moment: its prompt starts play, as a player's first press does.
    private const string ReadyPress = "Ready Button@20";

    [WindowFact]
    public void A_won_level_is_heard_its_kill_and_the_win()
    {
        using var temp = new TempFolder();
        string data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"ints\":{},\"floats\":{\"MusicVolume\":0}}");
        string level = temp.File("sound-won.json");
        File.WriteAllText(level, WonLevel);

        var (mix, process) = Record(temp, new[] { "--level", level, "--frames", "900", "--data-dir", data, "--seed", "1", "--log-sound", "--press", ReadyPress }, null);
        using var _ = process;

        foreach (string name in new[] { "shot", SoundRecipes.Hit, SoundRecipes.Kill, SoundRecipes.Win })
            AssertHeard(mix, name, process);
        Assert.True(mix.Unexplained < 0.15, $"{mix.Unexplained:P0} of the mix is no logged sound\n{process.Describe()}");
    }

    [WindowFact]
    public void A_lost_level_is_heard_shots_hits_kill_crossing_burst_and_fail_over_music_ducked_under_the_fail_screen()
    {
        using var temp = new TempFolder();
        string data = temp.File("data");
        Directory.CreateDirectory(data);
        // Effects at half their volume: the voices must be asked for at half, the mix must hold them so.
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"ints\":{},\"floats\":{\"EffectsVolume\":0.5}}");
        string level = temp.File("sound-check.json");
        File.WriteAllText(level, LostLevel);

        var (mix, process) = Record(temp, new[] { "--level", level, "--frames", "1300", "--data-dir", data, "--seed", "1", "--log-sound", "--press", ReadyPress },
            null);
        using var _ = process;

        foreach (string name in new[] { "shot", SoundRecipes.Hit, SoundRecipes.Kill, SoundRecipes.Cross, SoundRecipes.Burst, SoundRecipes.Lose })
            AssertHeard(mix, name, process);
        var bank = new SoundBank();
        Assert.Equal(bank.Burst.fixedVolume * 0.5f, mix.Plays.Single(p => p.Name == SoundRecipes.Burst).Volume, 3);

        // The music fades in, plays at its own volume, and is ducked once the fail screen is up.
        var music = Assert.Single(mix.Plays, p => p.Name == MusicLoop.Name);
        double lose = mix.Plays.Single(p => p.Name == SoundRecipes.Lose).Seconds;
        var steady = Median(mix.Music.Where(m => m.Seconds > music.Seconds + MusicPlayer.FadeInSeconds + 0.25 && m.Seconds < lose - 0.25));
        var ducked = Median(mix.Music.Where(m => m.Seconds > lose + MusicPlayer.DuckSeconds + 0.25 && m.Seconds < mix.Seconds - 0.5));
        var opening = mix.Music.First().Gain;
        string report = $"music: opening {opening:F3}, steady {steady:F3}, ducked {ducked:F3}, effects at {mix.CommonRatio:F3}\n{process.Describe()}";
        Assert.True(Math.Abs(steady / mix.CommonRatio - 1) < 0.25, "the music is not at its volume; " + report);
        Assert.True(opening < steady * 0.2, "the music did not fade in; " + report);
        Assert.True(Math.Abs(ducked / steady - MusicPlayer.DuckedLevel) < MusicPlayer.DuckedLevel * 0.25, "the music was not ducked; " + report);
        Assert.True(mix.Unexplained < 0.15, $"{mix.Unexplained:P0} of the mix is no logged sound\n{process.Describe()}");
    }

    [WindowFact]
    public void A_campaign_level_is_heard_clicks_purchases_merge_coins_level_up_offer_power_up_and_its_end()
    {
        using var temp = new TempFolder();
        string data = temp.File("data");
        Directory.CreateDirectory(data);
        // Coins to spend and the music off (the key must hold): only the effects are in this mix.
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"ints\":{\"coin\":1000},\"floats\":{\"MusicVolume\":0}}");
        // Past the tutorials, on the third level, firing fast enough to level up early.
        string record = "{\"uiLevelIndex\":6,\"currentLevelIndex\":2,\"playerData\":{\"damage\":1,\"fireRate\":5,\"boostedSpeed\":24},"
            + "\"menuData\":{\"soundEnabled\":true,\"hapticEnabled\":true},\"uiData\":{\"unlockedLevel\":0},\"childRockets\":[]}";
        File.WriteAllText(Path.Combine(data, "data.ksv"), Convert.ToBase64String(Encoding.UTF8.GetBytes(record)));

        string picked = "";
        string? ended = null;
        // The third level in a copy of the build where the ship shoots from its first frame.
        using var build = new TempFolder();
        string dll = BuildCopy.Make(build, ("levels/level03.json", BuildCopy.OpenLevel));
        var (mix, process) = Record(temp, new[] { "--frames", "9000", "--data-dir", data, "--seed", "3", "--log-ui", "--log-sound" }, p =>
        {
            Assert.True(p.WaitForLine("ui: scene Scenes/Levels/", TimeSpan.FromSeconds(60)) is not null, "no level came up\n" + p.Describe());
            Screenshots.AssertX11(p);
            string window = Xdo.FindWindow(p.Id);
            Thread.Sleep(500);
            foreach (var (target, name) in new[] { (NewRocket, "New Rocket Button"), (NewRocket, "New Rocket Button"), (Merge, "Merge Button") })
            {
                Xdo.Click(window, target.X, target.Y);
                Assert.True(p.WaitForLine(ClickLog.Prefix + name, TimeSpan.FromSeconds(10)) is not null, $"no click on {name}\n" + p.Describe());
                Thread.Sleep(300);
            }
            // The level waits at its ready moment (the shop works meanwhile): a press on the level starts it.
            Xdo.Click(window, 270, 500);
            Assert.True(p.WaitForLine("ui: held none", TimeSpan.FromSeconds(10)) is not null, "the level never started\n" + p.Describe());
            Assert.True(p.WaitForLine("sound: " + SoundRecipes.Offer, TimeSpan.FromSeconds(60)) is not null, "no offer came up\n" + p.Describe());
            Thread.Sleep(300);
            Xdo.Click(window, FirstCard.X, FirstCard.Y);
            string? click = p.WaitForLine(ClickLog.Prefix + "Power-up Picker/", TimeSpan.FromSeconds(10));
            Assert.True(click is not null, "no power-up was picked\n" + p.Describe());
            picked = click![(ClickLog.Prefix + "Power-up Picker/").Length..].Replace(" Power-up", "");
            // Without a crossing a campaign level is lost; whichever way it ends, its end is heard.
            // Later offers are answered with their first card, so the level plays on to its end.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(150);
            while (ended is null && DateTime.UtcNow < deadline)
            {
                string? line = p.WaitForLine(l => l.StartsWith("sound: " + SoundRecipes.Win + " ", StringComparison.Ordinal)
                    || l.StartsWith("sound: " + SoundRecipes.Lose + " ", StringComparison.Ordinal)
                    || l.StartsWith("sound: " + SoundRecipes.Offer + " ", StringComparison.Ordinal), deadline - DateTime.UtcNow);
                if (line is null)
                    break;
                if (line.StartsWith("sound: " + SoundRecipes.Offer + " ", StringComparison.Ordinal))
                {
                    Thread.Sleep(300);
                    Xdo.Click(window, FirstCard.X, FirstCard.Y);
                    continue;
                }
                ended = line;
            }
            Assert.True(ended is not null, "the level did not end\n" + p.Describe());
            // Long enough for the end to be in the recording whole; the run is then ended.
            Thread.Sleep(2500);
        }, dll);
        using var _ = process;

        string[] lines = process.Stdout.Split('\n', StringSplitOptions.TrimEntries);
        for (int i = 0; i < lines.Length; i++)
        {
            // The click is heard the moment it is logged.
            if (lines[i].StartsWith(ClickLog.Prefix, StringComparison.Ordinal))
                Assert.StartsWith("sound: " + SoundRecipes.Button + " ", i + 1 < lines.Length ? lines[i + 1] : "");
        }
        Assert.DoesNotContain(mix.Plays, p => p.Name == MusicLoop.Name);
        Assert.Equal(3, mix.Plays.Count(p => p.Name == SoundRecipes.Purchase));
        Assert.True(PowerUpSounds.TryGetValue(picked, out string? pickSound), $"unknown power-up '{picked}'");
        foreach (string name in new[] { "shot", SoundRecipes.Hit, SoundRecipes.Coin, SoundRecipes.Button, SoundRecipes.Purchase, SoundRecipes.Merge,
                     SoundRecipes.LevelUp, SoundRecipes.Offer, pickSound!, ended!.Split(' ')[1] })
            AssertHeard(mix, name, process);
        Assert.True(mix.Unexplained < 0.1, $"{mix.Unexplained:P0} of the mix is no logged sound\n{process.Describe()}");
    }

    /// <summary>Runs the game with its output recorded, does what <paramref name="drive"/> does meanwhile, and reads the mix.</summary>
    private static (RecordedMix Mix, DesktopProcess Process) Record(TempFolder temp, string[] args, Action<DesktopProcess>? drive, string? dll = null)
    {
        string wav = temp.File("mix.wav");
        string conf = temp.File("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n\n[wave]\nfile = {wav}\n");
        var process = DesktopProcess.Start(args, environment: new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = null, ["ALSOFT_CONF"] = conf }, dll: dll);
        try
        {
            if (drive is null)
            {
                Assert.True(process.WaitForExit(TimeSpan.FromSeconds(90)) == 0, process.Describe());
            }
            else
            {
                drive(process);
                process.Kill();
                process.WaitForExit(TimeSpan.FromSeconds(30));
            }
            Assert.True(File.Exists(wav), "no mix was recorded\n" + process.Describe());
            Assert.DoesNotContain("error:", process.Stderr);
            var mix = new RecordedMix(File.ReadAllBytes(wav), process.Stdout);
            Assert.True(mix.Seconds > 5, $"only {mix.Seconds:F1} s were recorded\n{process.Describe()}");
            return (mix, process);
        }
        catch
        {
            process.Dispose();
            throw;
        }
    }

    // Logged, and in the mix as loud as asked for: the same share of its volume as every other sound.
    private static void AssertHeard(RecordedMix mix, string name, DesktopProcess process)
    {
        Assert.True(mix.Plays.Any(p => p.Name == name), $"'{name}' was never played\n{process.Describe()}");
        double ratio = mix.RatioOf(name), common = mix.CommonRatio;
        Assert.True(Math.Abs(ratio / common - 1) < 0.25,
            $"'{name}' is in the mix at {ratio:F3} of its volume where the sounds are at {common:F3}: it was not heard where the log says");
    }

    private static double Median(IEnumerable<(double Seconds, double Gain)> windows)
    {
        var gains = windows.Select(w => w.Gain).OrderBy(g => g).ToList();
        Assert.NotEmpty(gains);
        return gains[gains.Count / 2];
    }
}
