using System.Globalization;
using GameCore.Audio;
using GameCore.Feedback;
using Xunit;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// The game's sound reaches the audio library for real: OpenAL-soft's wave writer records the mix of
/// a run in real time, and every sound the game says it started (--log-sound) must be in it, where and
/// as loud as it was asked for, with nothing loud left over. This is the one window test that plays
/// in real time, and a short one; <see cref="GameSoundLogTests"/> plays the rest on the game's clock
/// and reads what the audio device was asked to start. What a window run cannot bring about (each of
/// the power-ups, say) the game's own tests check at the event, with a backend that keeps what it was asked.
/// </summary>
[Collection(RealTimeCollection.Name)]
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

    // The level opens at its ready moment: its prompt starts play, as a player's first press does.
    private const string ReadyPress = "Ready Button@20";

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

        // Paced: the mix is recorded in real time.
        var (mix, process) = Record(temp, new[] { "--level", level, "--frames", "1300", "--fps", DesktopProcess.RealTimeFps.ToString(CultureInfo.InvariantCulture),
            "--data-dir", data, "--seed", "1", "--log-sound", "--press", ReadyPress });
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

    /// <summary>Runs the game to its end with its output recorded, and reads the mix.</summary>
    private static (RecordedMix Mix, DesktopProcess Process) Record(TempFolder temp, string[] args)
    {
        string wav = temp.File("mix.wav");
        string conf = temp.File("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\n\n[wave]\nfile = {wav}\n");
        var process = DesktopProcess.Start(args, environment: new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = null, ["ALSOFT_CONF"] = conf });
        try
        {
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(90)) == 0, process.Describe());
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
