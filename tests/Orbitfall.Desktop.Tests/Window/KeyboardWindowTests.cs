using System.Diagnostics;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// The game in its window played with the keyboard alone, never a pointer event: Enter on the start
/// screen, Shift held and Space tapped through the tutorials, Enter on every offer and end screen the
/// focus comes to, into the first level, then its fail screen and Enter on Try again.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests
{
    private const string FocusedPrefix = "ui: focused ";

    [WindowFact]
    public void The_keyboard_alone_plays_from_the_start_screen_through_the_tutorials_into_the_first_level()
    {
        using var folder = new TempFolder();
        using var process = DesktopProcess.Start(new[] { "--frames", "120000", "--data-dir", folder.File("data"), "--seed", "3", "--log-ui" });
        Assert.True(process.WaitForLine("ui: ready", TimeSpan.FromSeconds(60)) is not null, "the window never drew\n" + process.Describe());
        Screenshots.AssertX11(process);
        string window = Xdo.FindWindow(process.Id);
        Xdo.Run("windowfocus", window);

        Assert.True(process.WaitForLine(FocusedPrefix + "Start Button", TimeSpan.FromSeconds(60)) is not null,
            "the start screen's Play never took the focus\n" + process.Describe());
        // The first frames now come up sooner, often before the window has the keyboard: a key sent
        // then is lost, so it is sent again until the game answers it.
        PressUntil(process, window, "Return", "ui: click Start Button");

        // Through the tutorials: the boost held, taps every 150 ms, Enter wherever the focus goes.
        using var player = new KeyPlayer(window);
        string? scene = null;
        var screens = new List<string>();
        var watch = Stopwatch.StartNew();
        while (scene != "Scenes/Levels/Level01")
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(150), "the first level never came up\n" + process.Describe());
            string? line = process.WaitForLine(l => l.StartsWith(FocusedPrefix, StringComparison.Ordinal) || l.StartsWith("ui: scene ", StringComparison.Ordinal),
                TimeSpan.FromSeconds(5));
            if (line is null)
                continue;
            if (line.StartsWith("ui: scene ", StringComparison.Ordinal))
                scene = line["ui: scene ".Length..];
            else if (line != FocusedPrefix + "none")
            {
                screens.Add(line[FocusedPrefix.Length..]);
                player.Enter();
            }
        }
        player.Stop();

        // Left alone, the first level is lost: the offers are answered, then Try again.
        watch.Restart();
        while (true)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(90), "the fail screen never took the focus\n" + process.Describe());
            string? line = process.WaitForLine(l => l.StartsWith(FocusedPrefix, StringComparison.Ordinal), TimeSpan.FromSeconds(5));
            if (line is null || line == FocusedPrefix + "none")
                continue;
            screens.Add(line[FocusedPrefix.Length..]);
            Xdo.Key(window, "Return");
            if (line.EndsWith("Try again Button", StringComparison.Ordinal))
                break;
        }
        Assert.True(process.WaitForLine("ui: scene Scenes/Levels/Level01", TimeSpan.FromSeconds(30)) is not null,
            "Try again did not reload the level\n" + process.Describe());

        string output = process.Stdout;
        Assert.Contains("ui: click Start Button", output);
        Assert.Equal(3, CountLines(output, "ui: click Success Panel/Success Card/Next Button"));
        Assert.Contains(screens, s => s.StartsWith("Power-up Picker/", StringComparison.Ordinal));
        Assert.Contains("ui: click Fail Panel/Fail Card/Try again Button", output);
        Assert.DoesNotContain("error:", process.Stderr);
    }

    // The start screen's Play has the focus from the start: a gold band just outside its left and
    // right edges, and nothing gold a little further out.
    [WindowFact]
    public void The_focused_button_wears_a_gold_ring()
    {
        using var folder = new TempFolder();
        var image = Screenshots.Take(folder, 400, 540, 960);
        int left = 270 - 140, right = 270 + 140, y = 540;
        static bool Gold((int R, int G, int B) p) => p.R > 200 && p.G > 170 && p.B > 90 && p.R - p.B > 50;

        int leftRing = image.Count(left - 12, y - 20, left, y + 20, Gold);
        int rightRing = image.Count(right, y - 20, right + 12, y + 20, Gold);
        int outside = image.Count(left - 50, y - 20, left - 38, y + 20, Gold) + image.Count(right + 38, y - 20, right + 50, y + 20, Gold);

        Assert.True(leftRing > 60 && rightRing > 60, $"no ring round the focused Play button (left {leftRing}, right {rightRing} gold pixels)");
        Assert.Equal(0, outside);
    }

    // A paused frame is kept and reused while nothing drawn changes; the focus moving is a change.
    // Escape pauses, two Downs take the focus from Resume to Settings: the ring must go with it.
    [WindowFact]
    public void The_ring_follows_the_focus_on_a_paused_screen()
    {
        using var folder = new TempFolder();
        string png = folder.File("shot.png");
        using var process = DesktopProcess.Start(new[] { "--frames", "2400", "--fps", "60", "--screenshot", png, "--data-dir", folder.File("data"),
            "--seed", "3", "--log-ui" });
        Assert.True(process.WaitForLine("ui: ready", TimeSpan.FromSeconds(60)) is not null, "the window never drew\n" + process.Describe());
        Screenshots.AssertX11(process);
        string window = Xdo.FindWindow(process.Id);
        Xdo.Run("windowfocus", window);
        Assert.True(process.WaitForLine(FocusedPrefix + "Start Button", TimeSpan.FromSeconds(30)) is not null, process.Describe());
        // A key sent while the window is still taking the keyboard can be lost: each is sent again
        // until the game answers it.
        PressUntil(process, window, "Return", "ui: click Start Button");
        PressUntil(process, window, "Escape", FocusedPrefix + "Pause Panel/Pause Card/Resume Button");
        PressUntil(process, window, "Down", FocusedPrefix + "Pause Panel/Pause Card/Retry Button");
        PressUntil(process, window, "Down", FocusedPrefix + "Pause Panel/Pause Card/Settings Button");
        Assert.Equal(0, process.WaitForExit(TimeSpan.FromSeconds(60)));

        var image = PngImage.Load(png);
        static bool Gold((int R, int G, int B) p) => p.R > 200 && p.G > 170 && p.B > 90 && p.R - p.B > 50;
        // Resume, 260 px wide round the middle, above; Settings at the bottom, 156 px wide left of the
        // middle, beside Levels.
        int resumeLeft = 270 - 130, settingsLeft = 270 - 82 - 78;
        int atSettings = image.Count(settingsLeft - 12, 590, settingsLeft, 616, Gold);
        int atResume = image.Count(resumeLeft - 12, 392, resumeLeft, 418, Gold);
        Assert.True(atSettings > 40, $"no ring round Settings ({atSettings} gold pixels)");
        Assert.Equal(0, atResume);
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

    private static int CountLines(string output, string line) =>
        output.Split('\n').Count(l => l.TrimEnd() == line);

    // Shift held down and Space tapped from a thread of its own; Enter goes in between.
    private sealed class KeyPlayer : IDisposable
    {
        private readonly string _window;
        private readonly Thread _thread;
        private readonly object _keys = new();
        private volatile bool _stop;

        public KeyPlayer(string window)
        {
            _window = window;
            Xdo.Run("keydown", "--window", window, "shift");
            _thread = new Thread(Run) { IsBackground = true };
            _thread.Start();
        }

        public void Enter()
        {
            lock (_keys)
                Xdo.Key(_window, "Return");
        }

        private void Run()
        {
            while (!_stop)
            {
                lock (_keys)
                {
                    Xdo.Xdotool("keydown", "--window", _window, "space");
                    Thread.Sleep(40);
                    Xdo.Xdotool("keyup", "--window", _window, "space");
                }
                Thread.Sleep(110);
            }
        }

        public void Stop()
        {
            if (_stop)
                return;
            _stop = true;
            _thread.Join();
            Xdo.Xdotool("keyup", "--window", _window, "shift");
        }

        public void Dispose() => Stop();
    }
}
