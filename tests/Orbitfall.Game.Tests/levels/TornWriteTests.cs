using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Orbitfall.Engine;
using Orbitfall.SaveStress;
using Orbitfall.Testing;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

/// <summary>
/// Kills a process that saves in a loop at random moments (SIGKILL: no finally, no flush) and
/// checks that what it leaves on disk is always a whole record it wrote, never a mix or a stump.
/// </summary>
public class TornWriteTests
{
    private const int TotalKills = 240;
    private const string DllName = "Orbitfall.SaveStress.dll";

    [Fact]
    public void KillingASaveAtAnyMoment_LeavesTheOldOrTheNewRecord()
    {
        string dll = LocateStressDll();
        string dotnet = LocateDotnetHost();
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 2, 4);
        int killsPerWorker = (TotalKills + workers - 1) / workers;
        var problems = new ConcurrentQueue<string>();
        int killsAfterASave = 0;

        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            int worker = w;
            threads[w] = new Thread(() =>
            {
                try
                {
                    int afterSave = RunWorker(dotnet, dll, seed: 1000 + worker, killsPerWorker, problems);
                    Interlocked.Add(ref killsAfterASave, afterSave);
                }
                catch (Exception e)
                {
                    problems.Enqueue($"worker {worker}: {e}");
                }
            });
            threads[w].Start();
        }
        foreach (Thread t in threads)
            t.Join();

        Assert.True(problems.IsEmpty, string.Join("\n", problems.Take(10)));
        // Most kills must land while saves are going on, or the test proves little.
        Assert.True(killsAfterASave >= TotalKills / 2, $"only {killsAfterASave} kills came after a save");
    }

    /// <summary>Runs one child after another in one data folder; returns how many were killed
    /// after they had reported a save.</summary>
    private static int RunWorker(string dotnet, string dll, int seed, int kills, ConcurrentQueue<string> problems)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, SaveManager.FileName);
        var random = new SeededRandom(seed);
        int onDisk = 0; // counter of the record on disk; 0 = no file yet
        int afterSave = 0;

        for (int round = 0; round < kills; round++)
        {
            bool beforeFirstSave = random.Next(5) == 0;
            ChildRun run = RunChild(dotnet, dll, folder.Path, beforeFirstSave ? -1 : random.Next(41),
                beforeFirstSave ? random.Next(120) : 0);
            if (run.LastSaved > 0)
                afterSave++;

            string where = $"seed {seed}, round {round}";
            if (run.Errors.Length > 0)
                problems.Enqueue($"{where}: the child logged: {run.Errors}");

            // The child printed "saved N" after its last finished save; it may have finished the
            // next one (N + 1) before the kill. Without any line, it started from what was on disk.
            int low = run.LastSaved > 0 ? run.LastSaved : onDisk;
            if (!File.Exists(path))
            {
                if (low != 0)
                    problems.Enqueue($"{where}: the save file is gone (last record {low})");
                continue;
            }

            int n = CheckWholeRecord(path, where, problems);
            if (n != low && n != low + 1)
                problems.Enqueue($"{where}: the file holds record {n}, expected {low} or {low + 1}");

            if (File.Exists(path + ".bak"))
            {
                int b = CheckWholeRecord(path + ".bak", where + " (backup)", problems);
                if (b != n && b != n - 1)
                    problems.Enqueue($"{where}: the backup holds record {b} next to record {n}");
            }
            else if (n > 1)
            {
                problems.Enqueue($"{where}: no backup next to record {n}");
            }

            onDisk = n;
            if (!problems.IsEmpty)
                break;
        }
        return afterSave;
    }

    /// <summary>Returns the record's counter after checking that the file is, byte for byte,
    /// what the child writes for that counter.</summary>
    private static int CheckWholeRecord(string path, string where, ConcurrentQueue<string> problems)
    {
        byte[] bytes = File.ReadAllBytes(path);
        SavedData data;
        try
        {
            data = Saver.FromFileText<SavedData>(Encoding.ASCII.GetString(bytes));
        }
        catch (Exception e)
        {
            problems.Enqueue($"{where}: '{Path.GetFileName(path)}' does not decode ({e.GetType().Name}), {bytes.Length} bytes");
            return -1;
        }
        int n = data.uiLevelIndex;
        byte[] expected = Encoding.ASCII.GetBytes(Saver.ToFileText(StressRecord.For(n)));
        if (!bytes.AsSpan().SequenceEqual(expected))
            problems.Enqueue($"{where}: '{Path.GetFileName(path)}' decodes as record {n} but differs from it");
        return n;
    }

    internal readonly record struct ChildRun(int LastSaved, string Errors);

    /// <param name="delayAfterFirstSaveMs">Kill this long after the first "saved" line; -1 to
    /// kill <paramref name="delayAfterStartMs"/> after the start, whatever it has done.</param>
    /// <param name="mode">A mode of the child before the folder ("records"), or null for the save.</param>
    internal static ChildRun RunChild(string dotnet, string dll, string folder, int delayAfterFirstSaveMs, int delayAfterStartMs, string? mode = null)
    {
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        if (mode is not null)
            info.ArgumentList.Add(mode);
        info.ArgumentList.Add(folder);

        int lastSaved = 0;
        var errors = new StringBuilder();
        using var firstSave = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
            {
                Volatile.Write(ref lastSaved, int.Parse(line.AsSpan(6)));
                firstSave.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrEmpty(e.Data))
                lock (errors)
                    errors.AppendLine(e.Data);
        };

        process.Start();
        try
        {
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (delayAfterFirstSaveMs < 0)
            {
                Thread.Sleep(delayAfterStartMs);
            }
            else
            {
                if (!firstSave.Wait(TimeSpan.FromSeconds(20)))
                    throw new TimeoutException("the child reported no save within 20 s");
                Thread.Sleep(delayAfterFirstSaveMs);
            }
        }
        finally
        {
            process.Kill(); // SIGKILL on Unix
            process.WaitForExit(); // also drains both pipes, so every line the child wrote is in
        }

        lock (errors)
            return new ChildRun(Volatile.Read(ref lastSaved), errors.ToString());
    }

    /// <summary>The stress child's build output. Its project is a build-only reference of this
    /// one, so it is built first; sibling projects' output folders run parallel
    /// (…/Orbitfall.Game.Tests/bin/Debug/net10.0 and …/Orbitfall.SaveStress/bin/Debug/net10.0),
    /// and a shared output folder holds both.</summary>
    internal static string LocateStressDll()
    {
        string baseDir = AppContext.BaseDirectory;
        string beside = Path.Combine(baseDir, DllName);
        if (File.Exists(beside))
            return beside;

        string[] parts = baseDir.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)
            .Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        int own = Array.LastIndexOf(parts, "Orbitfall.Game.Tests");
        if (own >= 0)
        {
            parts[own] = "Orbitfall.SaveStress";
            string parallel = Path.Combine(string.Join(Path.DirectorySeparatorChar, parts), DllName);
            if (File.Exists(parallel))
                return parallel;
        }
        throw new FileNotFoundException($"{DllName} was not found beside or parallel to {baseDir}; build the test project, which builds it.");
    }

    internal static string LocateDotnetHost()
    {
        // Set by the SDK for the processes it starts; the test host itself usually runs in dotnet.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
            return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return "dotnet";
    }
}
