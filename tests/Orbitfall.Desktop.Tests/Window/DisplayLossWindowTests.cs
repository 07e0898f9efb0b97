using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Orbitfall.Engine;
using TarnwickGames.SaveSystem;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>The X server going away under a running game: it saves, says so in one line and exits with three.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayLossWindowTests
{
    // The sound switch lives in the save, which is written only at a scene change and at quit:
    // without a save at the display's loss, the file still says the sound is on.
    [WindowFact]
    public void The_display_dying_mid_run_leaves_whole_files_that_hold_the_last_change()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        using var server = OwnDisplay.Start();
        using var game = DesktopProcess.Start(
            new[] { "--data-dir", data, "--seed", "3", "--log-ui", "--press", "Start Button@120,Menu/Menu Button/Icon@240,Menu/Sound/Icon@300" },
            environment: new Dictionary<string, string?> { ["DISPLAY"] = server.Display });
        Assert.True(game.WaitForLine("ui: click Menu/Sound/Icon", TimeSpan.FromSeconds(90)) is not null, "the sound switch was never pressed\n" + game.Describe());

        server.Kill();

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)) == 3, game.Describe());
        string line = Assert.Single(game.Stderr.Split('\n'), l => l.StartsWith("Orbitfall:", StringComparison.Ordinal));
        Assert.StartsWith($"Orbitfall: the connection to display '{server.Display}' was lost", line);
        Assert.DoesNotContain("XIO", game.Stderr);
        Assert.DoesNotContain("error:", game.Stderr);

        string save = Path.Combine(data, SaveManager.FileName);
        var report = new SaveReadReport();
        Saver.Load(save, default(SavedData), report);
        Assert.Empty(report.Problems);
        string text = Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(save)));
        using (var record = JsonDocument.Parse(text))
            Assert.False(record.RootElement.GetProperty("menuData").GetProperty("soundEnabled").GetBoolean(), text);
        var log = new MemoryLog();
        var prefs = new PreferenceStore(Path.Combine(data, PreferenceStore.FileName), log);
        Assert.Empty(log.Entries);
        Assert.True(prefs.HasKey("coin"), File.ReadAllText(prefs.FilePath));
    }

    /// <summary>An X server of the test's own, so that killing it leaves the suite's display alone.</summary>
    private sealed class OwnDisplay : IDisposable
    {
        private readonly Process _server;

        private OwnDisplay(Process server, string display)
        {
            _server = server;
            Display = display;
        }

        public string Display { get; }

        public static OwnDisplay Start()
        {
            var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                info.ArgumentList.Add(a);
            var server = Process.Start(info)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var number = server.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
            {
                server.Kill();
                throw new InvalidOperationException("Xvfb did not say which display it took");
            }
            return new OwnDisplay(server, ":" + number.Result.Trim());
        }

        public void Kill()
        {
            if (!_server.HasExited)
                _server.Kill();
            _server.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            _server.Dispose();
        }
    }
}
