using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// The built executable, started as a child process (MonoGame allows one game per process) with
/// its output collected line by line. A window run gets a display of its test's own
/// (<see cref="TestDisplay"/>) and the game's fixed clock: every frame is 1/120 s of game time
/// however long it took, and unless the test paces it with --fps it runs as fast as it draws, until
/// the test drives its window (<see cref="Xdo.FindWindow"/>), from when on it keeps real time.
/// </summary>
public sealed class DesktopProcess : IDisposable
{
    public const string NoDisplayReason =
        "DISPLAY is not set: window tests need an X display (run them under xvfb-run, as .ci/run does).";

    private readonly Process _process;
    private readonly BlockingCollection<string> _stdoutLines = new();
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private static readonly ConcurrentDictionary<int, DesktopProcess> Running = new();
    private TestDisplay.Lease? _display;
    private bool _uncapped;

    private DesktopProcess(Process process)
    {
        _process = process;
    }

    /// <summary>Frames per second of real time: the game's own target.</summary>
    public const int RealTimeFps = GameCore.GameManager.TargetFrameRate;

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
        var given = args.ToList();
        bool paced = given.Exists(a => a == "--fps" || a.StartsWith("--fps=", StringComparison.Ordinal));
        if (needsDisplay)
        {
            info.ArgumentList.Add("--fixed-clock");
            info.ArgumentList.Add("--commands");
            if (!paced)
            {
                info.ArgumentList.Add("--fps");
                info.ArgumentList.Add("0");
            }
        }
        foreach (string a in given)
            info.ArgumentList.Add(a);
        TestDisplay.Lease? display = null;
        if (needsDisplay)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                throw new InvalidOperationException(NoDisplayReason);
            // Without this SDL may silently pick an off-screen driver that draws only part of the frame.
            info.Environment["SDL_VIDEODRIVER"] = "x11";
            if (environment is null || !environment.ContainsKey("DISPLAY"))
            {
                display = TestDisplay.Take();
                info.Environment["DISPLAY"] = display.Display;
            }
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
        var result = new DesktopProcess(process) { _display = display, _uncapped = needsDisplay && !paced };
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
        try
        {
            process.Start();
        }
        catch
        {
            display?.Release();
            throw;
        }
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Running[process.Id] = result;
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

    /// <summary>Paces a window run to <paramref name="fps"/> frames per second from now on (0: as fast as it draws).</summary>
    public void Pace(int fps)
    {
        _uncapped = fps == 0;
        Send(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"fps {fps}"));
    }

    /// <summary>Ends a window run at its next frame (a --screenshot is taken of it); then wait for its exit.</summary>
    public void Quit() => Send("quit");

    /// <summary>Writes a line to the run's standard input.</summary>
    public void Input(string line) => Send(line);

    /// <summary>Closes the run's standard input: a run that reads it sees its end.</summary>
    public void EndInput()
    {
        try
        {
            _process.StandardInput.Close();
        }
        catch (IOException)
        {
            // The run has ended already.
        }
    }

    /// <summary>A test drives this window from now on: an uncapped run keeps real time.</summary>
    internal static void Driven(int pid)
    {
        if (Running.TryGetValue(pid, out var process) && process._uncapped)
            process.Pace(RealTimeFps);
    }

    private void Send(string line)
    {
        try
        {
            _process.StandardInput.WriteLine(line);
            _process.StandardInput.Flush();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // The run has ended already.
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
        Running.TryRemove(new KeyValuePair<int, DesktopProcess>(_process.Id, this));
        _display?.Release();
        _display = null;
        _process.Dispose();
        _stdoutLines.Dispose();
    }
}
