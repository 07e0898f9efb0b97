using System.Diagnostics;

namespace GameCore.Tests.Levels;

/// <summary>Files that not even root may rename or replace (<c>chattr +i</c>), for writes that must fail.</summary>
public static class ImmutableFile
{
    public static readonly string? Unavailable = Probe();

    public static void Set(string path, bool on)
    {
        if (Run(on ? "+i" : "-i", path) != 0)
            throw new InvalidOperationException($"chattr {(on ? "+i" : "-i")} failed on {path}");
    }

    private static string? Probe()
    {
        string probe = Path.Combine(Path.GetTempPath(), "orbitfall-chattr-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "x");
            if (Run("+i", probe) != 0)
                return "chattr +i does not work here (needs root and a file system with the immutable flag)";
            Run("-i", probe);
            return null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "no chattr on this machine";
        }
        finally
        {
            try { File.Delete(probe); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Run(string flag, string path)
    {
        var info = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(flag);
        info.ArgumentList.Add(path);
        using var process = Process.Start(info)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}

public sealed class ImmutableFileFactAttribute : FactAttribute
{
    public ImmutableFileFactAttribute()
    {
        if (ImmutableFile.Unavailable is { } reason)
            Skip = reason;
    }
}
