using System.Collections.Concurrent;
using System.Diagnostics;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// The X display a test's windows and its xdotool calls use. Window tests run side by side, each on
/// an X server of its own (its own pointer, keyboard and focus), so one test's clicks and keys
/// never reach another's window. A server is taken by the first game a test starts and shared by
/// the games it starts while one still runs; it goes back to the pool when the last one is
/// disposed, and every server ends with the test run. Without Xvfb the suite's DISPLAY is used.
/// </summary>
public static class TestDisplay
{
    private static readonly AsyncLocal<Lease?> CurrentLease = new();
    private static readonly ConcurrentBag<Server> FreeServers = new();
    private static readonly ConcurrentBag<Server> AllServers = new();
    private static int s_hooked;
    private static bool s_noXvfb;

    /// <summary>The display of the test running on this thread of control.</summary>
    public static string Current => CurrentLease.Value?.Display ?? Environment.GetEnvironmentVariable("DISPLAY") ?? "";

    /// <summary>A display for a game about to start: the one this test already holds while a game of it runs, else a free one.</summary>
    internal static Lease Take()
    {
        if (CurrentLease.Value is { IsHeld: true } held)
        {
            held.Hold();
            return held;
        }
        var lease = new Lease(FreeServer());
        CurrentLease.Value = lease;
        return lease;
    }

    private static Server? FreeServer()
    {
        while (FreeServers.TryTake(out var server))
        {
            if (server.IsAlive)
                return server;
        }
        if (s_noXvfb)
            return null;
        try
        {
            var started = Server.Start();
            AllServers.Add(started);
            if (Interlocked.Exchange(ref s_hooked, 1) == 0)
                AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
            return started;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            s_noXvfb = true;
            return null;
        }
    }

    private static void EndAll()
    {
        foreach (var server in AllServers)
            server.End();
    }

    internal sealed class Lease
    {
        private readonly Server? _server;
        private int _holders = 1;

        public Lease(Server? server)
        {
            _server = server;
            Display = server?.Display ?? Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        }

        public string Display { get; }

        public bool IsHeld => Volatile.Read(ref _holders) > 0;

        public void Hold() => Interlocked.Increment(ref _holders);

        public void Release()
        {
            if (Interlocked.Decrement(ref _holders) == 0 && _server is { IsAlive: true })
                FreeServers.Add(_server);
        }
    }

    internal sealed class Server
    {
        private readonly Process _process;

        private Server(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        public bool IsAlive => !_process.HasExited;

        // The same screen as the suite's own xvfb-run. The shell around it ends the server once the
        // test run is gone, however it ended, and the server goes with the shell (where setpriv
        // is there to ask for that), so no server outlives a killed run.
        public static Server Start()
        {
            var info = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add("w=; command -v setpriv >/dev/null && w='setpriv --pdeathsig KILL'; "
                + "$w Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp 2>/dev/null & x=$!; "
                + "while kill -0 $PPID 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done; kill $x 2>/dev/null");
            var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var number = process.StandardOutput.ReadLineAsync();
            if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
            {
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException("Xvfb did not say which display it took");
            }
            return new Server(process, ":" + number.Result.Trim());
        }

        public void End()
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
    }
}
