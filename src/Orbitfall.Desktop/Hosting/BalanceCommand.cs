using System.Diagnostics;
using System.Text;
using System.Text.Json;
using GameCore.Headless;
using Orbitfall.Engine;

namespace Orbitfall.Desktop;

/// <summary>
/// The balance report: records the campaign as the good player makes it and plays every scene
/// from those states with every profile and seed in worker processes (one per core: the game's
/// services are static, so one process plays one run at a time; <see cref="BalanceWorkers"/>
/// hands them out while the recording goes on), and prints one JSON line per scene, profile and
/// lap on standard output and the table on standard error.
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

        /// <summary>More states and jobs follow on standard input, one a line, after the listed jobs.</summary>
        public bool Stream { get; set; }
    }

    /// <summary>A line of a worker's input that brings a state ("state " and the state's JSON).</summary>
    public const string StateLine = "state ";

    /// <summary>A line of a worker's input that asks for a run ("job " and the job's JSON).</summary>
    public const string JobLine = "job ";

    /// <summary>What every run's scratch folder in the temporary folder is called, before the process id.</summary>
    public const string ScratchPrefix = "orbitfall-balance-";

    /// <summary>Held, unshared, by the run that owns a scratch folder: a folder whose lock can be had is stale.</summary>
    public const string ScratchLockName = "owner.lock";

    public static int Run(DesktopOptions options, ILog log)
    {
        // Nothing is heard: the sounds are made as silence of their lengths.
        GameCore.Audio.SoundBank.Silent = true;
        var clock = Stopwatch.StartNew();
        string content = HeadlessCommand.ContentRoot;
        RemoveStaleScratch(Path.GetTempPath());
        string? outFile = null;
        if (options.Out is { } requested)
        {
            // Refused now, not after the minutes the report takes.
            if (OutputProblem(requested, out outFile) is { } bad)
            {
                Console.Error.WriteLine(CommandLine.RefusalLine("--out: " + bad));
                return CommandLine.ExitUsage;
            }
        }
        string scratch = Path.Combine(Path.GetTempPath(), ScratchPrefix + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(scratch);
        using var owner = new FileStream(Path.Combine(scratch, ScratchLockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        try
        {
            int seeds = options.Seeds ?? DefaultSeeds;
            int workers = Math.Max(1, options.Workers ?? Environment.ProcessorCount);
            // The workers start now and play each state as the recording keeps it.
            string statesFile = Path.Combine(scratch, "states.json");
            Balance.WriteStates(statesFile, new List<Balance.State>());
            using var pool = new BalanceWorkers(workers, seeds, options.Only, w =>
            {
                string taskFile = Path.Combine(scratch, $"worker-{w}.json");
                File.WriteAllText(taskFile, JsonSerializer.Serialize(new WorkerTask { States = statesFile, Content = content, Scratch = scratch, Stream = true }));
                return SelfStart("--balance-worker", taskFile);
            });
            Console.Error.WriteLine($"balance: the good player records {Balance.Laps} laps of the campaign; {workers} workers play each scene state as it comes");
            List<Balance.State> states;
            try
            {
                states = Balance.Record(content, Path.Combine(scratch, "record"), seed: 1, new QuietLog(log), pool.Add);
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine("balance: " + e.Message);
                return 1;
            }
            catch (GameCore.LevelFiles.LevelFileException e)
            {
                Console.Error.WriteLine("balance: " + e.Message);
                return CommandLine.ExitUsage;
            }
            int levelsPerLap = states.Count(s => !s.Tutorial && s.Lap == 1);
            var made = Balance.HandMade(states, levelsPerLap);
            foreach (var state in made)
                pool.Add(state);
            states.AddRange(made);
            pool.Close();
            var outcomes = pool.Wait();
            if (outcomes is null)
                return 1;
            Console.Error.WriteLine($"balance: {pool.Runs} runs ({states.Count} scene states × profiles × {seeds} seeds, {pool.QuitRuns} of them of the players who stop deciding) on {workers} workers");

            // Judged by the pars being written, so the report says what they will give.
            var pars = options.WritePar ? Balance.Pars(states, outcomes) : null;
            var rows = BalanceReport.Summarise(states, outcomes, pars);
            foreach (var row in rows)
                Console.Out.WriteLine(row.ToJson());
            string table = BalanceReport.Tables(states, rows);
            Console.Error.WriteLine();
            Console.Error.Write(table);
            if (pars is not null && !WritePars(SourceContentRoot(content), pars, options.Only))
                return 1;
            Console.Error.WriteLine($"balance: done in {clock.Elapsed.TotalSeconds:0} s");
            if (outFile is not null)
            {
                try
                {
                    // Whole or not at all, as the saves: a full disk leaves the old table.
                    AtomicFile.WriteAllText(outFile, table, keepBackup: false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"balance: could not write '{CommandLine.Clip(outFile, 160)}': {CommandLine.Clip(e.Message, 160)}");
                    return 1;
                }
            }
            return 0;
        }
        finally
        {
            owner.Dispose();
            TryDelete(scratch);
        }
    }

    // The pars belong in the repository's level files, not in the build's copy of them: the
    // content folder beside the solution the program was built from, when there is one.
    private static string SourceContentRoot(string content)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Orbitfall.sln")) && File.Exists(Path.Combine(candidate, GameCore.LevelFiles.SceneList.FileName)))
                return candidate;
        }
        return content;
    }

    // Each measured par into the level file of its scene; a scene the good player never won with a
    // new ship keeps what its file says, with a line about it.
    private static bool WritePars(string content, Dictionary<string, float> pars, IReadOnlyList<string>? only)
    {
        var list = GameCore.LevelFiles.SceneList.Read(Path.Combine(content, GameCore.LevelFiles.SceneList.FileName));
        bool ok = true;
        foreach (var entry in list.Entries)
        {
            // With --only, the scenes left out keep their par without a word.
            if (entry.Level is null || (only is { Count: > 0 } && !only.Contains(Balance.ShortName(entry.Path))))
                continue;
            string file = Path.Combine(content, entry.Level);
            if (!pars.TryGetValue(entry.Path, out float par))
            {
                Console.Error.WriteLine($"balance: no par for {Balance.ShortName(entry.Path)}: the good player never won it with a new ship; '{entry.Level}' keeps its own");
                continue;
            }
            try
            {
                ParWriter.Write(file, par);
                Console.Error.WriteLine($"balance: par {par.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s written into '{entry.Level}'");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or GameCore.LevelFiles.LevelFileException or FormatException or DecoderFallbackException)
            {
                Console.Error.WriteLine($"balance: could not write the par into '{CommandLine.Clip(file, 160)}': {CommandLine.Clip(e.Message, 160)}");
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>
    /// Null when <paramref name="path"/> can take the table, with <paramref name="target"/> where it
    /// goes (a link's final target: the link itself stays); else what is wrong, in a few words. The
    /// folder is tried with a file of one byte, so a full disk or a read-only folder is told now.
    /// </summary>
    internal static string? OutputProblem(string path, out string target)
    {
        target = Path.GetFullPath(path);
        try
        {
            // A name that is not there yet is the usual case: only a link needs following.
            if (new FileInfo(target).LinkTarget is not null && File.ResolveLinkTarget(target, returnFinalTarget: true) is { } linked)
                target = linked.FullName;
        }
        catch (IOException e)
        {
            return $"'{CommandLine.Clip(path)}' is a link that does not resolve ({CommandLine.Clip(e.Message, 100)})";
        }
        if (Directory.Exists(target))
            return $"'{CommandLine.Clip(path)}' is a folder; give a file name";
        // A device or a FIFO is never written: the rename would put a file in its place.
        if (FileIdentity.Of(target) is { Type: not FileIdentity.TypeRegular } other)
            return $"'{CommandLine.Clip(path)}' is {other.Kind}, not a regular file";
        string folder = Path.GetDirectoryName(target)!;
        string probe = Path.Combine(folder, $".{Path.GetFileName(target)}.{Environment.ProcessId}.probe");
        try
        {
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing was made, or nothing more can be done about it.
            }
            return $"the folder '{CommandLine.Clip(folder)}' takes no file ({CommandLine.Clip(e.Message, 100)})";
        }
    }

    /// <summary>
    /// Removes the scratch folders of runs that are gone (killed, or crashed before their clean-up):
    /// one whose owner lock can be taken, or, without a lock file, whose process id is not running.
    /// </summary>
    internal static void RemoveStaleScratch(string tempFolder)
    {
        IEnumerable<string> folders;
        try
        {
            folders = Directory.EnumerateDirectories(tempFolder, ScratchPrefix + "*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string folder in folders)
        {
            if (!int.TryParse(Path.GetFileName(folder).AsSpan(ScratchPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
                || pid == Environment.ProcessId)
                continue;
            string lockFile = Path.Combine(folder, ScratchLockName);
            if (File.Exists(lockFile))
            {
                try
                {
                    // Taken only when no live run holds it; let go before the folder goes.
                    new FileStream(lockFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    continue;
                }
            }
            else if (IsRunning(pid))
            {
                continue;
            }
            TryDelete(folder);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next run's clean-up.
        }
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
        // A worker plays thousands of short runs: set here too, where no restart in place is made.
        SimulationRuntime.Apply(start);
        // Started as "dotnet Orbitfall.Desktop.dll": the host needs the assembly again.
        if (SimulationRuntime.IsDotnetHost(exe))
            start.ArgumentList.Add(typeof(BalanceCommand).Assembly.Location);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>A worker: plays its jobs one after another and prints each outcome as a JSON line.</summary>
    public static int RunWorker(string taskFile, ILog log)
    {
        GameCore.Audio.SoundBank.Silent = true;
        var work = ReadWorkerTask(taskFile, out string? problem);
        if (work is null)
        {
            Console.Error.WriteLine("Orbitfall: --balance-worker: " + problem);
            return CommandLine.ExitUsage;
        }
        var (task, jobs, states) = work.Value;
        var quiet = new QuietLog(log);
        foreach (var (job, state) in jobs)
        {
            var outcome = Balance.Play(state, job, task.Content, task.Scratch, quiet);
            Console.Out.WriteLine(Balance.ToLine(outcome));
        }
        Console.Out.Flush();
        return task.Stream ? RunStream(task, states, quiet) : 0;
    }

    // The lines on standard input until it closes: each run's outcome goes out as soon as it is played.
    private static int RunStream(WorkerTask task, Dictionary<string, Balance.State> states, ILog log)
    {
        int number = 0;
        while (Console.In.ReadLine() is { } line)
        {
            number++;
            string? problem = null;
            try
            {
                if (line.StartsWith(StateLine, StringComparison.Ordinal))
                {
                    if (Balance.StateFromLine(line[StateLine.Length..]) is { } state)
                        states[state.Key] = state;
                    else
                        problem = "holds no state";
                }
                else if (line.StartsWith(JobLine, StringComparison.Ordinal))
                {
                    var job = Balance.JobFromLine(line[JobLine.Length..]);
                    if (job?.State is null || !states.TryGetValue(job.State, out var state))
                    {
                        problem = "names no state it was given";
                    }
                    else
                    {
                        Console.Out.WriteLine(Balance.ToLine(Balance.Play(state, job, task.Content, task.Scratch, log)));
                        Console.Out.Flush();
                    }
                }
                else if (line.Length > 0)
                {
                    problem = "is neither a state nor a job";
                }
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
            {
                problem = "cannot be read: " + CommandLine.Clip(e.Message.ReplaceLineEndings(" "), 160);
            }
            if (problem is not null)
            {
                Console.Error.WriteLine($"Orbitfall: --balance-worker: input line {number.ToString(System.Globalization.CultureInfo.InvariantCulture)} {problem}");
                return CommandLine.ExitUsage;
            }
        }
        return 0;
    }

    /// <summary>Larger than any task the report makes (tens of thousands of job lines).</summary>
    private const int MaxTaskBytes = 256 << 20;

    // The task and every job with its state, read and checked before any is played; null with the problem in a few words.
    private static (WorkerTask Task, List<(Balance.Job Job, Balance.State State)> Jobs, Dictionary<string, Balance.State> States)? ReadWorkerTask(string taskFile, out string? problem)
    {
        string name = CommandLine.Clip(taskFile, 160);
        problem = null;
        try
        {
            byte[] bytes = BoundedFile.ReadAllBytes(taskFile, MaxTaskBytes);
            if (bytes.Length == 0)
            {
                problem = $"'{name}' is empty";
                return null;
            }
            var task = JsonSerializer.Deserialize<WorkerTask>(bytes);
            if (task is null || task.Jobs is null || string.IsNullOrEmpty(task.States) || string.IsNullOrEmpty(task.Content) || string.IsNullOrEmpty(task.Scratch))
            {
                problem = $"'{name}' is not a worker task (states, content, scratch and jobs are needed)";
                return null;
            }
            // The states are read whole: a FIFO would wait for ever.
            if (FileIdentity.Of(task.States) is { Type: not FileIdentity.TypeRegular } other)
            {
                problem = $"'{name}': its states file is {other.Kind}";
                return null;
            }
            var states = new Dictionary<string, Balance.State>(StringComparer.Ordinal);
            foreach (var state in Balance.ReadStates(task.States))
                states[state.Key] = state;
            var jobs = new List<(Balance.Job, Balance.State)>(task.Jobs.Count);
            foreach (string line in task.Jobs)
            {
                var job = line is null ? null : Balance.JobFromLine(line);
                if (job is null || job.State is null || !states.TryGetValue(job.State, out var state))
                {
                    problem = $"'{name}': a job names no state of '{CommandLine.Clip(task.States, 160)}'";
                    return null;
                }
                jobs.Add((job, state));
            }
            return (task, jobs, states);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot read '{name}': {CommandLine.Clip(e.Message.ReplaceLineEndings(" "), 160)}";
            return null;
        }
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
