using System.Globalization;
using System.Text;
using GameCore.Headless;

namespace Orbitfall.Desktop;

/// <summary>
/// Turns the command line into <see cref="DesktopOptions"/>. Pure: no console, no files, no exit.
/// Each flag is one row of <see cref="Flags"/>; a new flag is a new row (and a property on the options).
/// Both <c>--flag value</c> and <c>--flag=value</c> work; a repeated flag keeps its last value.
/// </summary>
public static class CommandLine
{
    /// <summary>A refused command line, level file or data folder.</summary>
    public const int ExitUsage = 2;

    /// <summary>No window could open: no display, or no OpenGL.</summary>
    public const int ExitNoWindow = 3;

    private delegate string? Apply(ref DesktopOptions options, string value);

    private sealed class Flag
    {
        public Flag(string name, string? valueName, string help, Apply apply)
        {
            Name = name;
            ValueName = valueName;
            Help = help;
            Run = apply;
        }

        public string Name { get; }

        /// <summary>Null for a switch that takes no value.</summary>
        public string? ValueName { get; }

        public string Help { get; }
        public Apply Run { get; }
    }

    private static readonly Flag[] Flags =
    {
        new("--help", null, "print this help and exit", static (ref DesktopOptions o, string _) => { o = o with { ShowHelp = true }; return null; }),
        new("--version", null, "print the game's version and build commit and exit", static (ref DesktopOptions o, string _) => { o = o with { ShowVersion = true }; return null; }),
        new("--write-icons", "DIR", "paint the application icon as PNG files at 16 to 512 px and as a Windows ICO into DIR (which must exist), and exit",
            static (ref DesktopOptions o, string v) => { if (PathProblem(v, "a folder") is { } bad) return bad; o = o with { WriteIcons = v }; return null; }),
        new("--data-dir", "DIR", "folder for saves, preferences, analytics and replays (else $ORBITFALL_DATA_DIR, else $XDG_DATA_HOME/Orbitfall or ~/.local/share/Orbitfall)",
            static (ref DesktopOptions o, string v) => { if (PathProblem(v, "a folder") is { } bad) return bad; o = o with { DataDir = v }; return null; }),
        new("--fps", "N", "frames per second to pace to (default: the engine's target, 120); 0 runs uncapped with vsync off",
            static (ref DesktopOptions o, string v) => { if (!TryInt(v, 0, 1000, out int n)) return $"expected a whole number from 0 to 1000, got '{Clip(v)}'"; o = o with { Fps = n }; return null; }),
        new("--seed", "N", "seed of the game's random numbers",
            static (ref DesktopOptions o, string v) => { if (!long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)) return $"expected a whole number, got '{Clip(v)}'"; o = o with { Seed = n }; return null; }),
        new("--fixed-clock", null, "every frame is 1/N s of game time and of the game's wall clock (N: --fps, else 120), however long it took, and scenes load within their frame; --fps then only paces",
            static (ref DesktopOptions o, string _) => { o = o with { FixedClock = true }; return null; }),
        new("--commands", null, "read commands from standard input, one a line: 'fps N' paces to N frames per second from then on (0 uncapped), 'quit' ends the run at the next frame (with --screenshot, taken of it); the input's end quits too",
            static (ref DesktopOptions o, string _) => { o = o with { Commands = true }; return null; }),
        new("--frames", "N", "quit after N frames",
            static (ref DesktopOptions o, string v) => { if (!TryInt(v, 1, int.MaxValue, out int n)) return $"expected a whole number of 1 or more, got '{Clip(v)}'"; o = o with { Frames = n }; return null; }),
        new("--screenshot", "FILE", "write the last frame (needs --frames) as a PNG file",
            static (ref DesktopOptions o, string v) => { if (PathProblem(v, "a file name") is { } bad) return bad; o = o with { Screenshot = v }; return null; }),
        new("--window", "WxH", "window size in pixels, e.g. 540x960 (the view keeps 9:16 and is letterboxed)", ApplyWindow),
        new("--demo", null, "show the renderer demo scene", static (ref DesktopOptions o, string _) => { o = o with { Demo = true }; return null; }),
        new("--empty-loop", null, "clear and present only (frame-time baseline)", static (ref DesktopOptions o, string _) => { o = o with { EmptyLoop = true }; return null; }),
        new("--stats", null, "print frame times and bytes allocated per frame at exit (needs --frames)", static (ref DesktopOptions o, string _) => { o = o with { Stats = true }; return null; }),
        new("--warmup", "N", "with --stats: frames left out before measuring (default 300, or half of a run of fewer than 600)",
            static (ref DesktopOptions o, string v) => { if (!TryInt(v, 1, int.MaxValue, out int n)) return $"expected a whole number of 1 or more, got '{v}'"; o = o with { Warmup = n }; return null; }),
        new("--log-ui", null, "print interface events (button clicks, the focus ring, scene changes) on standard output", static (ref DesktopOptions o, string _) => { o = o with { LogUi = true }; return null; }),
        new("--press", "PATH@N,...", "press the button with this path (as --log-ui prints it) at frame N, e.g. 'Menu/Menu Button/Icon@30'",
            static (ref DesktopOptions o, string v) => { if (ListProblem(v, "Menu/Retry/Icon@30") is { } bad) return bad; var p = PressSchedule.Parse(v, out var e); if (p is null) return e; o = o with { Press = p }; return null; }),
        new("--log-sound", null, "print every sound started (name, seconds since the audio device opened, pitch, volume) on standard output",
            static (ref DesktopOptions o, string _) => { o = o with { LogSound = true }; return null; }),

        new("--log-memory", null, "print the managed heap after a full collection and the process's memory at every scene switch on standard output (slows each switch)",
            static (ref DesktopOptions o, string _) => { o = o with { LogMemory = true }; return null; }),
        new("--cycle-scenes", "N", "load the next scene of the build list every N frames, without playing them (for --log-memory)",
            static (ref DesktopOptions o, string v) => { if (!TryInt(v, 1, int.MaxValue, out int n)) return $"expected a whole number of 1 or more, got '{Clip(v)}'"; o = o with { CycleScenes = n }; return null; }),

        // Game flags.
        new("--headless", null, "play without a window (game)", static (ref DesktopOptions o, string _) => { o = o with { Headless = true }; return null; }),
        new("--level", "FILE", "level file to play (game)",
            static (ref DesktopOptions o, string v) => { if (PathProblem(v, "a file name") is { } bad) return bad; o = o with { Level = v }; return null; }),
        new("--max-seconds", "S", "stop after S seconds of game time (game)",
            static (ref DesktopOptions o, string v) => { if (!TryDouble(v, out double s) || s <= 0) return $"expected a number of seconds above 0, got '{Clip(v)}'"; o = o with { MaxSeconds = s }; return null; }),
        new("--hold", "T0-T1,...", "hold the pointer in these game-time intervals, e.g. 2-4,10-12.5 (game)", ApplyHold),
        new("--taps", "T,...|auto", "tap at these game seconds, e.g. 1,2.5,4, or auto: cross whenever a bridge leads onward (game)", ApplyTaps),
        new("--scenes", "N", "play through N scenes of the build list (game)",
            static (ref DesktopOptions o, string v) => { if (!TryInt(v, 1, 10000, out int n)) return $"expected a whole number from 1 to 10000, got '{Clip(v)}'"; o = o with { Scenes = n }; return null; }),
        new("--player", "NAME", "with --headless: play as one of the player profiles idle, auto, good, sloppy, mash, mash-hold, random, hold (instead of --taps and --hold); in the window: play the levels of endless mode and the daily orbit so (game)",
            static (ref DesktopOptions o, string v) => { if (!PlayerProfiles.IsKnown(v)) return $"expected one of {string.Join(", ", PlayerProfiles.Names.Concat(PlayerProfiles.Blind))}, got '{Clip(v)}'"; o = o with { Player = v }; return null; }),
        new("--balance", null, "make the balance report: every scene × every profile × two laps × the seeds, on every core (game)",
            static (ref DesktopOptions o, string _) => { o = o with { Balance = true }; return null; }),
        new("--seeds", "N", "with --balance: seeds per scene, profile and lap (default 20; game)",
            static (ref DesktopOptions o, string v) => { if (!TryInt(v, 1, 1000, out int n)) return $"expected a whole number from 1 to 1000, got '{Clip(v)}'"; o = o with { Seeds = n }; return null; }),
        new("--workers", "N", "with --balance: worker processes (default: one per core; game)",
            static (ref DesktopOptions o, string v) => { if (!TryInt(v, 1, 256, out int n)) return $"expected a whole number from 1 to 256, got '{Clip(v)}'"; o = o with { Workers = n }; return null; }),
        new("--generate", "N", "write N generated levels, each proven fair by the player profiles, and their proof table (game)",
            static (ref DesktopOptions o, string v) => { if (!TryInt(v, 1, 1000, out int n)) return $"expected a whole number from 1 to 1000, got '{Clip(v)}'"; o = o with { Generate = n }; return null; }),
        new("--difficulty", "D", "with --generate: the target difficulty from 0 (a lap's first level) to 1 (its last; default 0.5; game)",
            static (ref DesktopOptions o, string v) => { if (!TryDouble(v, out double d) || d < 0 || d > 1) return $"expected a number from 0 to 1, got '{Clip(v)}'"; o = o with { Difficulty = (float)d }; return null; }),
        new("--out", "FILE", "with --balance: also write the table to FILE in Markdown; with --generate: the folder DIR for the levels and proof.md (default: generated; game)",
            static (ref DesktopOptions o, string v) => { if (PathProblem(v, "a file name") is { } bad) return bad; o = o with { Out = v }; return null; }),
        new("--write-par", null, "with --balance: write each scene's par, measured from the good player's runs with a new ship, into its level file (game)",
            static (ref DesktopOptions o, string _) => { o = o with { WritePar = true }; return null; }),
        new("--only", "SCENE,...", "with --balance: play only these scenes, by the last word of their path, e.g. Level05,Level06 (game)", ApplyOnly),
        new("--replay", "FILE", "watch a replay in the window (Space pauses, 1, 2 and 4 set the speed, Right steps a frame while paused); with --headless: check it and print one JSON line, exit 0 when every state hash matched, 1 when one did not, 2 for a file that cannot be read (game)",
            static (ref DesktopOptions o, string v) => { if (PathProblem(v, "a file name") is { } bad) return bad; o = o with { Replay = v }; return null; }),
        new("--until-mismatch", null, "with --replay: stop at the first state hash that differs and print the state diff (game)",
            static (ref DesktopOptions o, string _) => { o = o with { UntilMismatch = true }; return null; }),
        new("--balance-worker", "FILE", "internal: one worker process of --balance, given its job file",
            static (ref DesktopOptions o, string v) => { if (PathProblem(v, "a file name") is { } bad) return bad; o = o with { BalanceWorker = v }; return null; }),
    };

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            var flag = Find(name);
            if (flag is null)
            {
                return CommandLineResult.Fail(arg.StartsWith('-')
                    ? $"unknown flag '{Clip(name)}'"
                    : $"unexpected argument '{Clip(arg)}'");
            }

            string value = "";
            if (flag.ValueName is null)
            {
                if (inline is not null)
                    return CommandLineResult.Fail($"{flag.Name}: takes no value");
            }
            else if (inline is not null)
            {
                value = inline;
            }
            else
            {
                // A flag where the value should be is the value left out, not a folder called "--headless".
                if (i + 1 >= args.Count || LooksLikeFlag(args[i + 1]))
                    return CommandLineResult.Fail($"{flag.Name}: needs a value ({flag.ValueName})");
                value = args[++i];
            }
            if (LooksLikeFlag(value))
                return CommandLineResult.Fail($"{flag.Name}: needs a value ({flag.ValueName}), got the flag '{Clip(value)}'");

            string? error = flag.Run(ref options, value);
            if (error is not null)
                return CommandLineResult.Fail($"{flag.Name}: {Clip(error, 200)}");
        }
        // Both act on "the last frame", which only --frames names.
        if (options.Screenshot is not null && options.Frames is null)
            return CommandLineResult.Fail("--screenshot: needs --frames N (the frame to capture)");
        if (options.Stats && options.Frames is null)
            return CommandLineResult.Fail("--stats: needs --frames N (the frames to measure)");
        if (options.Warmup is int warmup && (!options.Stats || warmup >= options.Frames))
            return CommandLineResult.Fail("--warmup: needs --stats and fewer frames than --frames");
        if (options.Player is not null && (options.Taps is not null || options.Hold is not null))
            return CommandLineResult.Fail("--player: plays on its own; leave out --taps and --hold");
        if ((options.Seeds is not null || options.Only is not null || options.WritePar) && !options.Balance)
            return CommandLineResult.Fail("--seeds, --only and --write-par: need --balance");
        if ((options.Workers is not null || options.Out is not null) && !options.Balance && options.Generate is null)
            return CommandLineResult.Fail("--workers and --out: need --balance or --generate");
        if (options.Difficulty is not null && options.Generate is null)
            return CommandLineResult.Fail("--difficulty: needs --generate");
        if (options.UntilMismatch && options.Replay is null)
            return CommandLineResult.Fail("--until-mismatch: needs --replay FILE");
        if (options.Replay is not null && (options.Level is not null || options.Player is not null || options.Taps is not null || options.Hold is not null || options.Balance || options.Generate is not null || options.Demo))
            return CommandLineResult.Fail("--replay: plays the recorded level on its own; leave out --level, --player, --taps, --hold, --balance, --generate and --demo");
        if (options.Generate is not null && options.Balance)
            return CommandLineResult.Fail("--generate: runs on its own; leave out --balance");
        return CommandLineResult.Ok(options);
    }

    /// <summary>
    /// The files the run will write, whose folder must already be there: the game makes no folders
    /// for them, so that a mistyped path is said at once, not found made after the run (or never
    /// written at the end of a long one). Null when all is well, else the refusal.
    /// </summary>
    public static string? CheckOutputFolders(DesktopOptions options, Func<string, bool> folderExists)
    {
        foreach (var (flag, file) in new[] { ("--screenshot", options.Screenshot), ("--out", options.Out) })
        {
            if (file is null)
                continue;
            string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (folder is not null && !folderExists(folder))
                return $"{flag}: the folder '{Clip(folder)}' does not exist";
        }
        return null;
    }

    /// <summary>The help text: every flag with its value and what it does.</summary>
    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Orbitfall.Desktop [flags]");
        sb.AppendLine();
        int width = 0;
        foreach (var f in Flags)
            width = Math.Max(width, Left(f).Length);
        foreach (var f in Flags)
            sb.Append("  ").Append(Left(f).PadRight(width + 2)).AppendLine(f.Help);
        return sb.ToString();
    }

    /// <summary>Said at the end of the one line of a refusal.</summary>
    public static string UsageHint => "(--help lists the flags)";

    // Longest name of one part of a path, and of a whole path, that Linux file systems take (in bytes).
    private const int MaxNameBytes = 255;
    private const int MaxPathBytes = 4095;

    // A path no file system could hold is refused here, so it never fails later, mid-run.
    private static string? PathProblem(string v, string what)
    {
        if (v.Length == 0)
            return $"needs {what}";
        if (v.Contains('\0') || Encoding.UTF8.GetByteCount(v) > MaxPathBytes)
            return $"needs {what} of at most {MaxPathBytes} bytes without NUL characters";
        foreach (var part in v.Split('/'))
        {
            if (Encoding.UTF8.GetByteCount(part) > MaxNameBytes)
                return $"needs {what} whose every part is at most {MaxNameBytes} bytes, got a part of {Encoding.UTF8.GetByteCount(part)}";
        }
        return null;
    }

    private static bool LooksLikeFlag(string value) => value.StartsWith("--", StringComparison.Ordinal);

    // A value echoed in a refusal stays short and on one line, whatever was typed.
    internal static string Clip(string value, int max = 60)
    {
        var sb = new StringBuilder();
        foreach (char c in value)
        {
            if (sb.Length >= max)
                return sb.Append('…').ToString();
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }

    private static string Left(Flag f) => f.ValueName is null ? f.Name : f.Name + " " + f.ValueName;

    private static Flag? Find(string name)
    {
        foreach (var f in Flags)
        {
            if (string.Equals(f.Name, name, StringComparison.Ordinal))
                return f;
        }
        return null;
    }

    private static string? ApplyWindow(ref DesktopOptions o, string v)
    {
        int x = v.IndexOf('x');
        if (x <= 0 || x == v.Length - 1
            || !TryInt(v[..x], 64, 16384, out int w)
            || !TryInt(v[(x + 1)..], 64, 16384, out int h))
        {
            return $"expected WIDTHxHEIGHT with each from 64 to 16384, like 540x960, got '{Clip(v)}'";
        }
        o = o with { WindowWidth = w, WindowHeight = h };
        return null;
    }

    // A list with nothing between two commas (or before or after one) is a typing slip, never meant.
    private static string? ListProblem(string v, string example)
    {
        var parts = v.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length == 1 && parts[0].Length == 0)
            return $"needs at least one item, like {example}";
        if (Array.IndexOf(parts, "") >= 0)
            return $"has an empty item in '{Clip(v)}'; separate the items with single commas, like {example}";
        return null;
    }

    private static string? ApplyHold(ref DesktopOptions o, string v)
    {
        if (ListProblem(v, "2-4,10-12.5") is { } bad)
            return bad;
        // Every bound a finite number of seconds: "NaN-1" compares false both ways and slips past order checks.
        foreach (var part in v.Split(',', StringSplitOptions.TrimEntries))
        {
            int dash = part.IndexOf('-', 1);
            if (dash < 0 || !TryDouble(part[..dash], out _) || !TryDouble(part[(dash + 1)..], out _))
                return $"expected intervals of seconds like 2-4,10-12.5; got '{Clip(part)}'";
        }
        if (!HoldSchedule.TryParse(v, out var schedule, out string error))
            return error;
        o = o with { Hold = schedule };
        return null;
    }

    private static string? ApplyTaps(ref DesktopOptions o, string v)
    {
        if (v.Trim().Equals("auto", StringComparison.OrdinalIgnoreCase))
        {
            o = o with { Taps = TapSchedule.Auto };
            return null;
        }
        if (ListProblem(v, "1,2.5") is { } bad)
            return bad;
        var parts = v.Split(',', StringSplitOptions.TrimEntries);
        var taps = new double[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!TryDouble(parts[i], out double t) || t < 0)
                return $"expected seconds of 0 or more separated by commas, like 1,2.5; got '{Clip(parts[i])}'";
            if (i > 0 && t <= taps[i - 1])
                return $"taps must be in rising order; {Clip(parts[i])} comes after {Clip(parts[i - 1])}";
            taps[i] = t;
        }
        if (!TapSchedule.TryParse(v, out var schedule, out string error))
            return error;
        o = o with { Taps = schedule };
        return null;
    }

    private static string? ApplyOnly(ref DesktopOptions o, string v)
    {
        var names = v.Split(',', StringSplitOptions.TrimEntries);
        foreach (var name in names)
        {
            if (name.Length == 0 || name.Any(c => !char.IsAsciiLetterOrDigit(c)))
                return $"expected scene names of letters and digits separated by commas, like Level05,Level06; got '{Clip(v)}'";
        }
        o = o with { Only = names };
        return null;
    }

    private static bool TryInt(string s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool TryDouble(string s, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>The one line printed for a refused command line.</summary>
    public static string RefusalLine(string error) => $"Orbitfall: {error} {UsageHint}";
}
