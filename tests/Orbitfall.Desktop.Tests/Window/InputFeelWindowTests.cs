using System.Globalization;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// Presses that must never be lost, in the real window: a key tap while the pointer rests on a
/// button, a click with no time between press and release, Left and Right on the settings screen,
/// the fold-out menu holding play, and Quit.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InputFeelWindowTests
{
    private const string FocusedPrefix = "ui: focused ";

    // The ship starts on the upper planet's orbit at the bridge end, and barely moves: a tap crosses.
    private const string BridgeLevel = """
        { "name": "Bridge", "camera": { "size": 16 }, "player": { "position": [0, 2.5], "movementSpeed": 0.01, "checkRadius": 1.8 },
          "planets": [
            { "name": "Upper", "position": [0, 7], "orbit": { "radius": 4.5 }, "health": { "max": 400, "healSpeed": 0, "startFraction": 0.5 } },
            { "name": "Lower", "position": [0, -6.5], "orbit": { "radius": 3.5 }, "health": { "max": 400, "healSpeed": 0, "startFraction": 0.5 } }
          ],
          "bridges": [ { "ends": [[0.0, 2.5], [0.0, -3.0]] } ] }
        """;

    private static (DesktopProcess Process, string Window) Open(TempFolder folder, params string[] more)
    {
        var args = new List<string> { "--frames", "60000", "--window", "540x960", "--data-dir", folder.File("data"), "--seed", "3", "--log-ui" };
        args.AddRange(more);
        var process = DesktopProcess.Start(args);
        Assert.True(process.WaitForLine("ui: ready", TimeSpan.FromSeconds(60)) is not null, "the window never drew\n" + process.Describe());
        Screenshots.AssertX11(process);
        string window = Xdo.FindWindow(process.Id);
        Xdo.Run("windowfocus", window);
        return (process, window);
    }

    [WindowFact]
    public void A_key_tap_crosses_with_the_pointer_on_a_button_and_the_open_menu_holds_game_time()
    {
        using var folder = new TempFolder();
        string level = folder.File("bridge.json");
        File.WriteAllText(level, BridgeLevel);
        var (process, window) = Open(folder, "--level", level);
        using var _ = process;
        // Held from the level's first frame, which may come before the window says it is ready.
        for (int i = 0; i < 100 && !process.Stdout.Contains("ui: held Ready", StringComparison.Ordinal); i++)
            Thread.Sleep(100);
        Assert.True(process.Stdout.Contains("ui: held Ready", StringComparison.Ordinal), "no ready moment\n" + process.Describe());

        // The pointer rests on the pause button; the keys still tap: the first starts, the next crosses.
        Xdo.Run("mousemove", "--window", window, "56", "48");
        Thread.Sleep(100);
        PressUntil(process, window, "space", "ui: held none");
        PressUntil(process, window, "space", "ui: crossing");

        // The menu's button, then again after a second: game time stands still in between.
        Xdo.Click(window, 484, 48);
        string? opened = process.WaitForLine("ui: held Menu", TimeSpan.FromSeconds(10));
        Assert.True(opened is not null, "the open menu did not hold play\n" + process.Describe());
        Thread.Sleep(1000);
        Xdo.Click(window, 484, 48);
        string? closed = process.WaitForLine("ui: held none", TimeSpan.FromSeconds(10));
        Assert.True(closed is not null, "the folded menu did not let play go\n" + process.Describe());
        Assert.Equal(GameTime(opened!), GameTime(closed!));
    }

    [WindowFact]
    public void A_zero_length_click_presses_Play_and_Quit_exits_with_the_save_written()
    {
        using var folder = new TempFolder();
        var (process, window) = Open(folder);
        using var _ = process;
        Assert.True(process.WaitForLine(FocusedPrefix + "Start Button", TimeSpan.FromSeconds(60)) is not null, process.Describe());

        // Press and release in one xdotool call, with nothing between them, as some mice send them.
        Xdo.Run("mousemove", "--window", window, "270", "540");
        Thread.Sleep(100);
        Xdo.Run("mousedown", "1", "mouseup", "1");
        Assert.True(process.WaitForLine("ui: click Start Button", TimeSpan.FromSeconds(10)) is not null,
            "the zero-length click was lost\n" + process.Describe());

        // Quit on the pause screen, by the keyboard: the save is written before the window goes.
        string save = Path.Combine(folder.File("data"), "data.ksv");
        var before = File.Exists(save) ? File.GetLastWriteTimeUtc(save) : DateTime.MinValue;
        Thread.Sleep(50);
        PressUntil(process, window, "Escape", FocusedPrefix + "Pause Panel/Pause Card/Resume Button");
        PressUntil(process, window, "Up", FocusedPrefix + "Pause Panel/Pause Card/Quit Button");
        Xdo.Key(window, "Return");

        Assert.Equal(0, process.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.True(File.Exists(save) && File.GetLastWriteTimeUtc(save) > before, "Quit left no fresh save\n" + process.Describe());
        Assert.Contains("app: quit", process.Stderr + process.Stdout);
    }

    // Right from each row's last choice and Left from its first wrap round within the row. The
    // volumes start at half, so each bar's "−" and "+" both take the focus and every key moves it.
    [WindowFact]
    public void Left_and_Right_never_leave_a_row_on_the_settings_screen()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"),
            "{\"ints\":{},\"floats\":{\"VolumeKEY\":0.5,\"EffectsVolume\":0.5,\"MusicVolume\":0.5}}");
        var (process, window) = Open(folder);
        using var _ = process;
        Assert.True(process.WaitForLine(FocusedPrefix + "Start Button", TimeSpan.FromSeconds(60)) is not null, process.Describe());
        PressUntil(process, window, "Down", FocusedPrefix + "Settings Button");
        Xdo.Key(window, "Return");
        string card = FocusedPrefix + "Settings Panel/Settings Card/";
        Assert.True(process.WaitForLine(card + "Volume Down", TimeSpan.FromSeconds(10)) is not null, process.Describe());

        string[] rows = { "Volume", "Effects", "Music", "Haptics", "Reduced motion", "Game speed", "Boost", "Text size", "Planet gauge" };
        string row = "Volume";
        foreach (string next in rows.Skip(1).Append(""))
        {
            foreach (string key in new[] { "Right", "Right", "Right", "Right", "Left", "Left", "Left", "Left", "Left" })
            {
                Xdo.Key(window, key);
                string? line = process.WaitForLine(l => l.StartsWith(card, StringComparison.Ordinal), TimeSpan.FromSeconds(5));
                Assert.True(line is not null, $"{key} in the {row} row moved no focus\n{process.Describe()}");
                Assert.True(line!.StartsWith(card + row + " ", StringComparison.Ordinal), $"{key} left the {row} row for {line}\n{process.Describe()}");
            }
            if (next.Length == 0)
                break;
            Xdo.Key(window, "Down");
            string? moved = process.WaitForLine(l => l.StartsWith(card, StringComparison.Ordinal), TimeSpan.FromSeconds(5));
            if (moved is not null && moved.StartsWith(card + next + " ", StringComparison.Ordinal))
                row = next;
            else
                Assert.Fail($"Down from the {row} row went to {moved ?? "nothing"}, not the {next} row\n{process.Describe()}");
        }
    }

    private static double GameTime(string line)
    {
        // "ui: held Menu at 12.345 s"
        string[] words = line.Split(' ');
        return double.Parse(words[^2], CultureInfo.InvariantCulture);
    }

    private static void PressUntil(DesktopProcess process, string window, string key, string answer)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            Xdo.Key(window, key);
            if (process.WaitForLine(answer, TimeSpan.FromSeconds(3)) is not null)
                return;
        }
        Assert.Fail($"no '{answer}' after pressing {key}\n{process.Describe()}");
    }
}
