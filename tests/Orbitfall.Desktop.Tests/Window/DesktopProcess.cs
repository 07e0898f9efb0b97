using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// The built executable, started as a child process (MonoGame allows one game per process) with
/// its output collected line by line.
/// </summary>
public sealed class DesktopProcess : IDisposable
{
    public const string NoDisplayReason =
        "DISPLAY is not set: window tests need an X display (run them under xvfb-run, as .ci/run does).";

    private readonly Process _process;
    private readonly BlockingCollection<string> _stdoutLines = new();
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    private DesktopProcess(Process process)
    {
        _process = process;
    }

    public int Id => _process.Id;

    public static string DesktopDll
    {
        get
        {
            string folder = typeof(DesktopProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .First(a => a.Key == "DesktopOutput").Value!;
            string dll = Path.Combine(folder, "Orbitfall.Desktop.dll");
            if (!File.Exists(dll))
                throw new FileNotFoundException($"The desktop executable is not built at {dll}; build the solution (the test project references it).");
            return dll;
        }
    }

    /// <summary>
    /// Starts the executable; with <paramref name="needsDisplay"/>, on the X display through SDL's x11 driver.
    /// <paramref name="environment"/> sets (or, with a null value, removes) variables last.
    /// <paramref name="dll"/> is a copy of the build to start instead (one with other content beside it).
    /// </summary>
    public static DesktopProcess Start(IEnumerable<string> args, bool needsDisplay = true,
        IReadOnlyDictionary<string, string?>? environment = null, string? dll = null)
    {
        dll ??= DesktopDll;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        info.ArgumentList.Add(dll);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        if (needsDisplay)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                throw new InvalidOperationException(NoDisplayReason);
            // Without this SDL may silently pick an off-screen driver that draws only part of the frame.
            info.Environment["SDL_VIDEODRIVER"] = "x11";
        }
        // The native audio library reads this at start-up only: play into nothing, never a sound card.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        info.Environment.Remove("ORBITFALL_DATA_DIR");
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null)
                    info.Environment.Remove(key);
                else
                    info.Environment[key] = value;
            }
        }

        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var result = new DesktopProcess(process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                result._stdoutLines.CompleteAdding();
                return;
            }
            lock (result._stdout)
                result._stdout.AppendLine(e.Data);
            result._stdoutLines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (result._stderr)
                result._stderr.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return result;
    }

    public string Stdout
    {
        get
        {
            lock (_stdout)
                return _stdout.ToString();
        }
    }

    public string Stderr
    {
        get
        {
            lock (_stderr)
                return _stderr.ToString();
        }
    }

    /// <summary>Waits for a standard-output line starting with <paramref name="prefix"/>; null when it did not come in time or the process ended first.</summary>
    public string? WaitForLine(string prefix, TimeSpan timeout) =>
        WaitForLine(line => line.StartsWith(prefix, StringComparison.Ordinal), timeout);

    /// <summary>Waits for a standard-output line that <paramref name="matches"/>; null when it did not come in time or the process ended first.</summary>
    public string? WaitForLine(Func<string, bool> matches, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
                return null;
            try
            {
                if (_stdoutLines.TryTake(out string? line, left) && matches(line))
                    return line;
            }
            catch (InvalidOperationException)
            {
                return null; // output closed: the process has ended
            }
            if (_stdoutLines.IsCompleted)
                return null;
        }
    }

    /// <summary>Waits for the process to end on its own and returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"The desktop process did not end within {timeout.TotalSeconds} s.\n{Describe()}");
        }
        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public string Describe() => $"--- stdout ---\n{Stdout}--- stderr ---\n{Stderr}";

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        _stdoutLines.Dispose();
    }
}
