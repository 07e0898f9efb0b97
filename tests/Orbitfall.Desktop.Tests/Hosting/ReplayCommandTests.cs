using System.Diagnostics;
using System.Text.Json;
using Orbitfall.Desktop.Tests.Window;

namespace Orbitfall.Desktop.Tests.Hosting;

/// <summary>
/// --headless --replay FILE through the executable, in the Debug build and the Release one. The
/// Release build is made here, which keeps every core busy for a while: the class runs apart,
/// after the tests that run side by side, so the window tests that keep real time are not starved.
/// </summary>
[Collection(ReleaseBuildCollection.Name)]
public class ReplayCommandTests
{
    private static readonly Lazy<string> ReleaseDll = new(BuildRelease);

    // The state hash holds nothing a build's compilation can change: a replay recorded by one
    // build checks with every hash equal in the other, both ways.
    [Fact]
    public void A_replay_recorded_in_Debug_checks_in_Release_and_one_recorded_in_Release_in_Debug()
    {
        using var debugData = new TempFolder();
        using var releaseData = new TempFolder();
        Record(DesktopProcess.DesktopDll, debugData.Path, "--player", "good", "--scenes", "4", "--seed", "9");
        Record(ReleaseDll.Value, releaseData.Path, "--player", "sloppy", "--scenes", "4", "--seed", "4");

        foreach (var (data, checker) in new[] { (debugData.Path, ReleaseDll.Value), (releaseData.Path, DesktopProcess.DesktopDll) })
        {
            var files = Directory.GetFiles(Path.Combine(data, "replays"), "recent-*.ofr");
            Assert.Equal(4, files.Length);
            foreach (string file in files)
            {
                using var check = DesktopProcess.Start(new[] { "--headless", "--replay", file }, needsDisplay: false, dll: checker);
                int code = check.WaitForExit(TimeSpan.FromSeconds(60));
                Assert.True(code == 0, $"{file} with {checker}\n{check.Describe()}");
                Assert.True(JsonDocument.Parse(check.Stdout.Trim()).RootElement.GetProperty("matched").GetBoolean());
            }
        }
    }

    // Refused before anything starts, in the window as headless: one line, exit code 2.
    [Theory]
    [InlineData("--headless")]
    [InlineData("")]
    public void A_damaged_replay_is_refused_in_one_line_with_code_2(string mode)
    {
        using var data = new TempFolder();
        string file = data.File("damaged.ofr");
        File.WriteAllText(file, "ORBITFRP and then nothing that reads");
        var args = new List<string> { "--replay", file };
        if (mode.Length > 0)
            args.Add(mode);
        using var p = DesktopProcess.Start(args, needsDisplay: false);
        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        var line = Assert.Single(p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"Orbitfall: the replay '{file}' cannot be read: damaged: it is cut short", line);
        Assert.Equal("", p.Stdout.Trim());
    }

    private static void Record(string dll, string data, params string[] args)
    {
        using var p = DesktopProcess.Start(new[] { "--headless", "--data-dir", data }.Concat(args), needsDisplay: false, dll: dll);
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)) == 0, p.Describe());
    }

    // The Release executable, built from this tree once per test run.
    private static string BuildRelease()
    {
        var root = new DirectoryInfo(Path.GetDirectoryName(DesktopProcess.DesktopDll)!);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Orbitfall.sln")))
            root = root.Parent;
        Assert.NotNull(root);
        string project = Path.Combine(root!.FullName, "src", "Orbitfall.Desktop", "Orbitfall.Desktop.csproj");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "build", project, "-c", "Release", "-nologo", "-v", "q" })
            info.ArgumentList.Add(a);
        using var build = Process.Start(info)!;
        string output = build.StandardOutput.ReadToEnd() + build.StandardError.ReadToEnd();
        Assert.True(build.WaitForExit(TimeSpan.FromMinutes(10)), "the Release build did not finish");
        Assert.True(build.ExitCode == 0, output);
        string dll = Path.Combine(root.FullName, "src", "Orbitfall.Desktop", "bin", "Release", "net10.0", "Orbitfall.Desktop.dll");
        Assert.True(File.Exists(dll), dll);
        return dll;
    }
}
