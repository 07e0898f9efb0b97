using System.Diagnostics;
using System.Text.Json;
using GameCore.Headless;
using Orbitfall.Engine;

namespace Orbitfall.Desktop;

/// <summary>
/// The balance report: records the campaign as the good player makes it, then plays every scene
/// from those states with every profile and seed in worker processes (one per core: the game's
/// services are static, so one process plays one run at a time), and prints one JSON line per
/// scene, profile and lap on standard output and the table on standard error.
/// </summary>
internal static class BalanceCommand
{
    public const int DefaultSeeds = 20;

    private sealed class WorkerTask
    {
        public string States { get; set; } = "";
        public string Content { get; set; } = "";
        public string Scratch { get; set; } = "";
        public List<string> Jobs { get; set; } = new();
    }

    public static int Run(DesktopOptions options, ILog log)
    {
        var clock = Stopwatch.StartNew();
        string content = HeadlessCommand.ContentRoot;
        string scratch = Path.Combine(Path.GetTempPath(), $"orbitfall-balance-{Environment.ProcessId}");
        Directory.CreateDirectory(scratch);
        try
        {
            int seeds = options.Seeds ?? DefaultSeeds;
            Console.Error.WriteLine($"balance: the good player records {Balance.Laps} laps of the campaign");
            List<Balance.State> states;
            try
            {
                states = Balance.Record(content, Path.Combine(scratch, "record"), seed: 1, new QuietLog(log));
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine("balance: " + e.Message);
                return 1;
            }
            catch (GameCore.Scenes.LevelFileException e)
            {
                Console.Error.WriteLine("balance: " + e.Message);
                return CommandLine.ExitUsage;
            }
            int levelsPerLap = states.Count(s => !s.Tutorial && s.Lap == 1);
            states.AddRange(Balance.HandMade(states, levelsPerLap));
            string statesFile = Path.Combine(scratch, "states.json");
            Balance.WriteStates(statesFile, states);

            var only = options.Only;
            var jobs = Balance.Jobs(states, seeds, only);
            int workers = Math.Clamp(options.Workers ?? Environment.ProcessorCount, 1, Math.Max(1, jobs.Count));
            Console.Error.WriteLine($"balance: {jobs.Count} runs ({states.Count} scene states × profiles × {seeds} seeds) on {workers} workers");
            var outcomes = RunWorkers(jobs, workers, statesFile, content, scratch);
            if (outcomes is null)
                return 1;
            // The quitters stop at a share of the good player's own length, known only now.
            var quitJobs = Balance.QuitJobs(states, outcomes, seeds, only);
            Console.Error.WriteLine($"balance: {quitJobs.Count} runs of the players who stop deciding");
            var quitOutcomes = RunWorkers(quitJobs, workers, statesFile, content, scratch);
            if (quitOutcomes is null)
                return 1;
            outcomes.AddRange(quitOutcomes);

            var rows = BalanceReport.Summarise(states, outcomes);
            foreach (var row in rows)
                Console.Out.WriteLine(row.ToJson());
            string table = BalanceReport.Tables(states, rows);
            Console.Error.WriteLine();
            Console.Error.Write(table);
            Console.Error.WriteLine($"balance: done in {clock.Elapsed.TotalSeconds:0} s");
            if (options.Out is { } file)
                File.WriteAllText(file, table);
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
                // A scratch folder left behind in the temporary folder harms nothing.
            }
        }
    }

    private static List<Balance.Outcome>? RunWorkers(List<Balance.Job> jobs, int workers, string statesFile, string content, string scratch)
    {
        // Round robin, so every worker gets its share of the long scenes.
        var tasks = new WorkerTask[workers];
        for (int w = 0; w < workers; w++)
            tasks[w] = new WorkerTask { States = statesFile, Content = content, Scratch = scratch };
        for (int i = 0; i < jobs.Count; i++)
            tasks[i % workers].Jobs.Add(Balance.ToLine(jobs[i]));

        if (jobs.Count == 0)
            return new List<Balance.Outcome>();
        workers = Math.Min(workers, jobs.Count);
        var processes = new List<Process>();
        var outcomes = new List<Balance.Outcome>();
        var gate = new object();
        bool failed = false;
        for (int w = 0; w < workers; w++)
        {
            string taskFile = Path.Combine(scratch, $"worker-{w}.json");
            File.WriteAllText(taskFile, JsonSerializer.Serialize(tasks[w]));
            var start = SelfStart("--balance-worker", taskFile);
            var p = new Process { StartInfo = start };
            p.OutputDataReceived += (_, e) =>
            {
                if (string.IsNullOrWhiteSpace(e.Data))
                    return;
                var outcome = Balance.OutcomeFromLine(e.Data);
                lock (gate)
                    outcomes.Add(outcome);
            };
            p.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrWhiteSpace(e.Data))
                    Console.Error.WriteLine("balance worker: " + e.Data);
            };
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            processes.Add(p);
        }
        foreach (var p in processes)
        {
            p.WaitForExit();
            if (p.ExitCode != 0)
                failed = true;
            p.Dispose();
        }
        if (failed || outcomes.Count != jobs.Count)
        {
            Console.Error.WriteLine($"balance: a worker failed ({outcomes.Count} of {jobs.Count} runs came back)");
            return null;
        }
        return outcomes;
    }

    /// <summary>This same program, started again with <paramref name="args"/>.</summary>
    private static ProcessStartInfo SelfStart(params string[] args)
    {
        string exe = Environment.ProcessPath ?? throw new InvalidOperationException("the program's own path is unknown");
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as "dotnet Orbitfall.Desktop.dll": the host needs the assembly again.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(BalanceCommand).Assembly.Location);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>A worker: plays its jobs one after another and prints each outcome as a JSON line.</summary>
    public static int RunWorker(string taskFile, ILog log)
    {
        var task = JsonSerializer.Deserialize<WorkerTask>(File.ReadAllText(taskFile))
            ?? throw new InvalidDataException($"{taskFile}: no worker task");
        var states = Balance.ReadStates(task.States).ToDictionary(s => s.Key);
        var quiet = new QuietLog(log);
        foreach (var line in task.Jobs)
        {
            var job = Balance.JobFromLine(line);
            var state = states[job.State];
            var outcome = Balance.Play(state, job, task.Content, task.Scratch, quiet);
            Console.Out.WriteLine(Balance.ToLine(outcome));
        }
        Console.Out.Flush();
        return 0;
    }

    /// <summary>Passes on errors only: a thousand runs' routine warnings would bury the report.</summary>
    private sealed class QuietLog(ILog inner) : ILog
    {
        public void Info(string message)
        {
        }

        public void Warning(string message)
        {
        }

        public void Error(string message) => inner.Error(message);
    }
}
