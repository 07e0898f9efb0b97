using System.Diagnostics;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// The game in its window played with the keyboard alone, never a pointer event: Enter on the start
/// screen, Shift held and Space tapped through the tutorials, Enter on every offer and end screen the
/// focus comes to, into the levels, then the fail screen of the first one lost and Enter on Try again. Played at
/// <see cref="Speed"/> times real time on the game's clock, the keys' timing scaled to it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardPlayWindowTests
{
    private const string FocusedPrefix = KeyboardWindowTests.FocusedPrefix;
    private const int Speed = 3;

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
        KeyboardWindowTests.PressUntil(process, window, "Return", "ui: click Start Button");
        process.Pace(DesktopProcess.RealTimeFps * Speed);

        // Through the tutorials: the boost held, taps every 150 ms of game time, Enter wherever the focus goes.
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

        // Left alone, a level is lost: the first, or the next when the power-ups picked won it. The
        // offers and end screens are answered, then Try again. Every screen waits for its key, so
        // this part needs no real time.
        process.Pace(0);
        string level = scene;
        watch.Restart();
        while (true)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(90), "the fail screen never took the focus\n" + process.Describe());
            string? line = process.WaitForLine(l => l.StartsWith(FocusedPrefix, StringComparison.Ordinal) || l.StartsWith("ui: scene ", StringComparison.Ordinal),
                TimeSpan.FromSeconds(5));
            if (line is null || line == FocusedPrefix + "none")
                continue;
            if (line.StartsWith("ui: scene ", StringComparison.Ordinal))
            {
                level = line["ui: scene ".Length..];
                continue;
            }
            screens.Add(line[FocusedPrefix.Length..]);
            if (line.EndsWith("Try again Button", StringComparison.Ordinal))
                break;
            Xdo.Key(window, "Return");
        }
        // Sent again until the level comes back, as a key can be lost while the card comes in.
        KeyboardWindowTests.PressUntil(process, window, "Return", "ui: scene " + level);

        string output = process.Stdout;
        Assert.Contains("ui: click Start Button", output);
        Assert.Equal(3, CountLines(output, "ui: click Success Panel/Success Card/Next Button"));
        Assert.Contains(screens, s => s.StartsWith("Power-up Picker/", StringComparison.Ordinal));
        Assert.Contains("ui: click Fail Panel/Fail Card/Try again Button", output);
        Assert.DoesNotContain("error:", process.Stderr);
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
                    Thread.Sleep(40 / Speed);
                    Xdo.Xdotool("keyup", "--window", _window, "space");
                }
                Thread.Sleep(110 / Speed);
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
