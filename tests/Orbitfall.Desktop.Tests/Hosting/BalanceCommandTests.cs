using System.Diagnostics;
using System.Text.Json;
using GameCore.Headless;
using Orbitfall.Desktop.Tests.Window;

namespace Orbitfall.Desktop.Tests.Hosting;

/// <summary>
/// The balance report's output file, its workers' task files and its scratch folders. Every run
/// gets a temporary folder of its own (TMPDIR), so the scratch folders it sees are the test's.
/// </summary>
public class BalanceCommandTests
{
    private static readonly string[] Short = { "--balance", "--seeds", "1", "--only", "Tutorial1", "--workers", "1" };

    // Each once ran the whole report and then failed to write, or blocked on the FIFO for ever.
    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("device", "is a character device, not a regular file")]
    [InlineData("fifo", "is a FIFO (named pipe), not a regular file")]
    public void An_output_that_cannot_take_the_table_is_refused_before_the_report_starts(string what, string problem)
    {
        using var temp = new TempFolder();
        string target = what switch
        {
            "folder" => temp.Path,
            "device" => "/dev/full",
            _ => MakeFifo(temp.File("table.fifo")),
        };
        using var p = Start(temp, Short.Concat(new[] { "--out", target }));

        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        string line = Assert.Single(p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Orbitfall: --out: ", line);
        Assert.Contains(problem, line);
        Assert.Equal("", p.Stdout);
    }

    // The table replaces the file whole: the old file's other name keeps the old table.
    [Fact]
    public void The_table_replaces_the_output_file_whole_and_the_scratch_folder_goes()
    {
        using var temp = new TempFolder();
        string table = temp.File("table.md");
        File.WriteAllText(table, "old table\n");
        string otherName = temp.File("old.md");
        Run("ln", table, otherName);

        using var p = Start(temp, Short.Concat(new[] { "--out", table }));

        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(240)) == 0, p.Describe());
        Assert.Contains("| good wins", File.ReadAllText(table));
        Assert.Equal("old table\n", File.ReadAllText(otherName));
        Assert.Empty(Directory.GetDirectories(temp.Path, "orbitfall-balance-*"));
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp"));
    }

    // The usual case: a name that is not there yet.
    [Fact]
    public void A_new_output_file_is_made_with_the_table()
    {
        using var temp = new TempFolder();
        string table = temp.File("new-table.md");

        using var p = Start(temp, Short.Concat(new[] { "--out", table }));

        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(240)) == 0, p.Describe());
        Assert.Contains("| good wins", File.ReadAllText(table));
    }

    [Theory]
    [InlineData("missing", null, "cannot read")]
    [InlineData("empty", "", "is empty")]
    [InlineData("garbage", "not a task {", "cannot read")]
    [InlineData("not a task", "{}", "is not a worker task")]
    [InlineData("no such state", """{"States":"STATES","Content":"c","Scratch":"s","Jobs":["{\"State\":\"nowhere\"}"]}""", "names no state")]
    public void A_worker_given_a_bad_task_file_says_so_in_one_line(string what, string? content, string problem)
    {
        using var temp = new TempFolder();
        string task = temp.File(what.Replace(' ', '-') + ".json");
        if (content is not null)
        {
            File.WriteAllText(temp.File("states.json"), "[]");
            File.WriteAllText(task, content.Replace("STATES", temp.File("states.json")));
        }
        using var p = Start(temp, new[] { "--balance-worker", task });

        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        string line = Assert.Single(p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Orbitfall: --balance-worker: ", line);
        Assert.Contains(problem, line);
        Assert.Equal("", p.Stdout);
    }

    // The report's workers are sent their states and runs as they come: each run's outcome goes out
    // when it is played, and a run of a state the worker was never sent stops it with one line.
    [Fact]
    public void A_streaming_worker_plays_what_it_is_sent_and_refuses_a_run_of_a_state_it_lacks()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("states.json"), "[]");
        string content = Path.Combine(Path.GetDirectoryName(DesktopProcess.DesktopDll)!, "content");
        File.WriteAllText(temp.File("task.json"), JsonSerializer.Serialize(new
        {
            States = temp.File("states.json"),
            Content = content,
            Scratch = temp.Path,
            Jobs = Array.Empty<string>(),
            Stream = true,
        }));
        var state = new Balance.State { Scene = "Scenes/Tutorial/Tutorial1", Tutorial = true, LevelNumber = 1 };
        string Job(string key, int seed) => "job " + Balance.ToLine(new Balance.Job { State = key, Scene = state.Scene, Profile = "good", Seed = seed });
        using var p = Start(temp, new[] { "--balance-worker", temp.File("task.json") });
        p.Input("state " + Balance.ToLine(state));
        p.Input(Job(state.Key, 1));
        p.Input(Job(state.Key, 2));
        p.Input(Job("campaign:Scenes/Levels/Level01#1", 1));
        p.EndInput();

        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        var outcomes = p.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Balance.OutcomeFromLine).ToList();
        Assert.Equal(new[] { 1, 2 }, outcomes.Select(o => o.Seed));
        Assert.All(outcomes, o => Assert.Equal("won", o.Result));
        string line = Assert.Single(p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Orbitfall: --balance-worker: input line 4 names no state", line);
    }

    // A killed report leaves its scratch folder; the next start removes those whose run is gone.
    [Fact]
    public void A_start_removes_the_scratch_folders_of_runs_that_are_gone_and_no_other()
    {
        using var temp = new TempFolder();
        string unlocked = Scratch(temp, GonePid(), withLock: true);
        int gone = GonePid();
        string old = Scratch(temp, gone, withLock: false);
        string held = Scratch(temp, GonePid(), withLock: true);
        string running = Scratch(temp, Environment.ProcessId, withLock: false);
        string other = temp.File("orbitfall-balance-notes");
        Directory.CreateDirectory(other);
        using var holder = new FileStream(Path.Combine(held, "owner.lock"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        // Refused at once after the clean-up: the folders are all the run touches.
        using var p = Start(temp, Short.Concat(new[] { "--out", temp.Path }));
        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));

        Assert.False(Directory.Exists(unlocked), "a folder whose lock was free stayed");
        Assert.True(Directory.Exists(held), "a folder whose lock was held went");
        Assert.True(Directory.Exists(running), "a folder of a running process went");
        Assert.True(Directory.Exists(other));
        Assert.False(Directory.Exists(old), "a folder without a lock, of a process that is gone, stayed");
    }

    private static DesktopProcess Start(TempFolder temp, IEnumerable<string> args) =>
        DesktopProcess.Start(args, needsDisplay: false, environment: new Dictionary<string, string?> { ["TMPDIR"] = temp.Path });

    private static string Scratch(TempFolder temp, int pid, bool withLock)
    {
        string folder = temp.File("orbitfall-balance-" + pid);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "states.json"), "[]");
        if (withLock)
            File.WriteAllText(Path.Combine(folder, "owner.lock"), "");
        return folder;
    }

    // The id of a process that has ended (ids are reused only after the whole range wrapped).
    private static int GonePid()
    {
        using var p = Process.Start("true")!;
        p.WaitForExit();
        return p.Id;
    }

    private static string MakeFifo(string path)
    {
        Run("mkfifo", path);
        return path;
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
