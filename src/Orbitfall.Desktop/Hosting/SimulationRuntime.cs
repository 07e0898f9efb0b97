using System.Collections;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Orbitfall.Desktop;

/// <summary>
/// The runtime's tiering for a simulation (a headless run, the balance report and its workers, the
/// level generator). The runtime waits for start-up to settle before it counts calls, and promotes a
/// method after 30: right for a window that starts once and then draws the same frame, wrong for a
/// process that plays thousands of frames from its first second and builds a scene's objects only
/// once per scene. A simulation counts from the start and promotes only what it runs hundreds of
/// times (a campaign's 15 scenes: 1,100 against 560 ms here). The runtime reads these settings at
/// its start only and they are process-wide, so a simulation on Linux starts itself again in place
/// (execve: the same process, its id, its output and its exit code) with them set; the window never does.
/// </summary>
internal static class SimulationRuntime
{
    // Hundreds of calls: every frame's method, not the one that builds a planet.
    private static readonly (string Name, string Value)[] Settings =
    {
        ("DOTNET_TC_CallCountingDelayMs", "0"),
        ("DOTNET_TC_CallCountThreshold", "300"),
    };

    /// <summary>Whether these options run a simulation rather than the window.</summary>
    public static bool IsSimulation(DesktopOptions options) =>
        options.Headless || options.Balance || options.BalanceWorker is not null || options.Generate is not null;

    /// <summary>Whether the runtime of this process was started with the simulation's settings (or with the player's own choice of them).</summary>
    public static bool IsSet(Func<string, string?> environment) => Settings.Any(s => environment(s.Name) is not null);

    /// <summary>Sets the settings for a process this one starts.</summary>
    public static void Apply(ProcessStartInfo start)
    {
        foreach (var (name, value) in Settings)
            start.Environment[name] = value;
    }

    /// <summary>
    /// Replaces this process with itself started again with the settings, when it runs a
    /// simulation without them; returns when it does not, or when the start failed (the run then
    /// goes on here, only slower).
    /// </summary>
    public static void RestartIfWanted(DesktopOptions options, string[] args)
    {
        if (!OperatingSystem.IsLinux() || !IsSimulation(options) || IsSet(Environment.GetEnvironmentVariable))
            return;
        string? exe = Environment.ProcessPath;
        if (exe is null)
            return;
        var argv = new List<string> { exe };
        // Started as "dotnet Orbitfall.Desktop.dll": the host needs the assembly again.
        if (IsDotnetHost(exe))
            argv.Add(typeof(SimulationRuntime).Assembly.Location);
        argv.AddRange(args);
        var env = new List<string>();
        foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
            env.Add($"{e.Key}={e.Value}");
        foreach (var (name, value) in Settings)
            env.Add($"{name}={value}");
        nint[] argvPointers = Native(argv), envPointers = Native(env);
        Console.Out.Flush();
        Console.Error.Flush();
        // Returns only on failure; the strings are then let go and the run goes on here.
        _ = NativeMethods.execve(exe, argvPointers, envPointers);
        foreach (nint p in argvPointers.Concat(envPointers))
            Marshal.FreeCoTaskMem(p);
    }

    // Each as a C string, the list ended by a null pointer, as execve takes them.
    private static nint[] Native(List<string> strings)
    {
        var pointers = new nint[strings.Count + 1];
        for (int i = 0; i < strings.Count; i++)
            pointers[i] = Marshal.StringToCoTaskMemUTF8(strings[i]);
        return pointers;
    }

    public static bool IsDotnetHost(string exe) =>
        Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase);

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int execve([MarshalAs(UnmanagedType.LPUTF8Str)] string path,
nint[] argv, nint[] envp);
    }
}
