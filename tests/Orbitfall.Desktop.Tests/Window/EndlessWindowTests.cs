using System.Diagnostics;
using System.Text;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// Endless mode in the window: reached by keys alone from the pause screen's level map on the second
/// lap, its first generated level proven, played by the good player at the keys and won, the run's
/// best kept in the preferences and the save left as it was.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EndlessWindowTests
{
    private const string FocusedPrefix = KeyboardWindowTests.FocusedPrefix;

    [WindowFact]
    public void Endless_mode_is_reached_by_keys_and_its_generated_level_is_won()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        // The second lap's first level: the first lap is done.
        string save = "{\"uiLevelIndex\":16,\"currentLevelIndex\":0,\"playerData\":{\"damage\":1,\"fireRate\":3,\"boostedSpeed\":24},"
            + "\"menuData\":{\"soundEnabled\":true,\"hapticEnabled\":true},\"uiData\":{\"unlockedLevel\":0},\"childRockets\":[]}";
        File.WriteAllText(Path.Combine(data, "data.ksv"), Convert.ToBase64String(Encoding.ASCII.GetBytes(save)));
        using var process = DesktopProcess.Start(new[] { "--frames", "200000", "--data-dir", data, "--seed", "3", "--log-ui", "--player", "good" });
        Assert.True(process.WaitForLine("ui: ready", TimeSpan.FromSeconds(60)) is not null, "the window never drew\n" + process.Describe());
        Screenshots.AssertX11(process);
        string window = Xdo.FindWindow(process.Id);
        Xdo.Run("windowfocus", window);

        Assert.True(process.WaitForLine(FocusedPrefix + "Ready Button", TimeSpan.FromSeconds(60)) is not null,
            "the campaign's level never came up\n" + process.Describe());
        // Pause, then Resume, Retry and the row of Settings and Levels.
        KeyboardWindowTests.PressUntil(process, window, "Escape", FocusedPrefix + "Pause Panel/Pause Card/Resume Button");
        KeyboardWindowTests.PressUntil(process, window, "Down", FocusedPrefix + "Pause Panel/Pause Card/Retry Button");
        KeyboardWindowTests.PressUntil(process, window, "Down", FocusedPrefix + "Pause Panel/Pause Card/Settings Button");
        KeyboardWindowTests.PressUntil(process, window, "Right", FocusedPrefix + "Pause Panel/Pause Card/Levels Button");
        KeyboardWindowTests.PressUntil(process, window, "Return", "ui: click Pause Panel/Pause Card/Levels Button");
        // Down from the current level, row by row, to the mode's entries: one press at a time, each
        // waiting for the focus it moves, so that no press still on its way takes the focus past.
        var watch = Stopwatch.StartNew();
        string? focused = process.WaitForLine(FocusedPrefix + "Map Card/", TimeSpan.FromSeconds(10));
        while (focused != FocusedPrefix + "Map Card/Endless Button")
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the focus never came to Endless\n" + process.Describe());
            Xdo.Key(window, "Down");
            focused = process.WaitForLine(FocusedPrefix, TimeSpan.FromSeconds(3)) ?? focused;
        }
        KeyboardWindowTests.PressUntil(process, window, "Return", "ui: click Map Card/Endless Button");
        Assert.True(process.WaitForLine("ui: scene Endless/Orbit", TimeSpan.FromSeconds(60)) is not null,
            "the endless level never came up\n" + process.Describe());

        // Its ready moment: Enter starts play (unless the player's own first tap came first).
        if (process.WaitForLine(FocusedPrefix + "Ready Button", TimeSpan.FromSeconds(30)) is not null)
            Xdo.Key(window, "Return");
        // From here the good player plays it and picks the power-ups; nothing real-time is left.
        process.Pace(0);
        Assert.True(process.WaitForLine(FocusedPrefix + "Success Panel/Success Card/Next Button", TimeSpan.FromSeconds(120)) is not null,
            "the generated level was not won\n" + process.Describe());
        process.Quit();
        Assert.Equal(0, process.WaitForExit(TimeSpan.FromSeconds(30)));

        Assert.DoesNotContain("ui: focused Fail Panel", process.Stdout);
        string prefs = File.ReadAllText(Path.Combine(data, "preferences.json"));
        Assert.Contains("\"EndlessBest\":1", prefs, StringComparison.Ordinal);
        // The campaign's place is where it was: the save holds the level number it came with.
        string saved = Encoding.ASCII.GetString(Convert.FromBase64String(File.ReadAllText(Path.Combine(data, "data.ksv"))));
        Assert.Contains("\"uiLevelIndex\":16", saved, StringComparison.Ordinal);
        Assert.DoesNotContain("error:", process.Stderr);
    }
}
