using System.Text;
using GameCore.Audio;
using GameCore.Feedback;
using GameCore.Scenes;
using GameCore.Tuning;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// The game's events reach the audio device: a run of the window on the game's own clock, with
/// every sound the device starts logged (--log-sound), must start the sound of each event it went
/// through. That what is started is heard, where and as loud as asked, is
/// <see cref="GameSoundTests"/>' real-time recording.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameSoundLogTests
{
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

    [WindowFact]
    public void A_won_level_starts_its_shots_hits_kill_and_the_win()
    {
        using var temp = new TempFolder();
        string data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"ints\":{},\"floats\":{\"MusicVolume\":0}}");
        string level = temp.File("sound-won.json");
        File.WriteAllText(level, WonLevel);

        // The level opens at its ready moment: its prompt starts play, as a player's first press does.
        using var process = DesktopProcess.Start(new[] { "--level", level, "--frames", "900", "--data-dir", data, "--seed", "1", "--log-sound", "--press", "Ready Button@20" });
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(90)) == 0, process.Describe());
        Assert.DoesNotContain("error:", process.Stderr);

        var plays = RecordedMix.ParsePlays(process.Stdout);
        foreach (string name in new[] { "shot", SoundRecipes.Hit, SoundRecipes.Kill, SoundRecipes.Win })
            Assert.True(plays.Exists(p => p.Name == name), $"'{name}' was never started\n{process.Describe()}");
        // One win, after the kill that won it.
        var win = Assert.Single(plays, p => p.Name == SoundRecipes.Win);
        Assert.True(plays.Find(p => p.Name == SoundRecipes.Kill)!.Seconds <= win.Seconds, process.Describe());
        Assert.DoesNotContain(plays, p => p.Name == MusicLoop.Name);
    }

    [WindowFact]
    public void A_campaign_level_starts_clicks_purchases_merge_coins_level_up_offer_power_up_and_its_end()
    {
        using var temp = new TempFolder();
        string data = temp.File("data");
        Directory.CreateDirectory(data);
        // Coins to spend and the music off (the key must hold).
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"ints\":{\"coin\":1000},\"floats\":{\"MusicVolume\":0}}");
        // Past the tutorials, on the third level, firing fast enough to level up early.
        string record = "{\"uiLevelIndex\":6,\"currentLevelIndex\":2,\"playerData\":{\"damage\":1,\"fireRate\":5,\"boostedSpeed\":24},"
            + "\"menuData\":{\"soundEnabled\":true,\"hapticEnabled\":true},\"uiData\":{\"unlockedLevel\":0},\"childRockets\":[]}";
        File.WriteAllText(Path.Combine(data, "data.ksv"), Convert.ToBase64String(Encoding.UTF8.GetBytes(record)));

        // The third level in a copy of the build where the ship shoots from its first frame.
        using var build = new TempFolder();
        string dll = BuildCopy.Make(build, ("levels/level03.json", BuildCopy.OpenLevel));
        using var p = DesktopProcess.Start(new[] { "--frames", "30000", "--data-dir", data, "--seed", "3", "--log-ui", "--log-sound" }, dll: dll);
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
        string picked = click![(ClickLog.Prefix + "Power-up Picker/").Length..].Replace(" Power-up", "");

        // The rest of the level needs no real time: an offer waits for its pick.
        p.Pace(0);
        // Without a crossing a campaign level is lost; whichever way it ends, its end is heard.
        // Later offers are answered with their first card, so the level plays on to its end.
        string? ended = null;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(90);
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
        p.Quit();
        p.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.DoesNotContain("error:", p.Stderr);

        string[] lines = p.Stdout.Split('\n', StringSplitOptions.TrimEntries);
        for (int i = 0; i < lines.Length; i++)
        {
            // The click is heard the moment it is logged.
            if (lines[i].StartsWith(ClickLog.Prefix, StringComparison.Ordinal))
                Assert.StartsWith("sound: " + SoundRecipes.Button + " ", i + 1 < lines.Length ? lines[i + 1] : "");
        }
        var plays = RecordedMix.ParsePlays(p.Stdout);
        Assert.DoesNotContain(plays, s => s.Name == MusicLoop.Name);
        Assert.Equal(3, plays.Count(s => s.Name == SoundRecipes.Purchase));
        Assert.True(PowerUpSounds.TryGetValue(picked, out string? pickSound), $"unknown power-up '{picked}'");
        foreach (string name in new[] { "shot", SoundRecipes.Hit, SoundRecipes.Coin, SoundRecipes.Button, SoundRecipes.Purchase, SoundRecipes.Merge,
                     SoundRecipes.LevelUp, SoundRecipes.Offer, pickSound!, ended!.Split(' ')[1] })
            Assert.True(plays.Exists(s => s.Name == name), $"'{name}' was never started\n{p.Describe()}");
    }
}
