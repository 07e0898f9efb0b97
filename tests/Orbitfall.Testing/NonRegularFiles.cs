using System.Diagnostics;
using Xunit;

namespace Orbitfall.Testing;

/// <summary>Things that can sit where a data file should be and are not files: a FIFO, links to
/// endless devices, a folder. Linux only, as the test runs are.</summary>
public static class NonRegularFiles
{
    public const string Fifo = "fifo";
    public const string DevZero = "/dev/zero";
    public const string DevFull = "/dev/full";

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>.</summary>
    public static void Make(string path, string kind)
    {
        switch (kind)
        {
            case Fifo:
                var info = new ProcessStartInfo("mkfifo") { RedirectStandardError = true };
                info.ArgumentList.Add(path);
                using (var process = Process.Start(info)!)
                {
                    process.WaitForExit();
                    if (process.ExitCode != 0)
                        throw new InvalidOperationException("mkfifo failed: " + process.StandardError.ReadToEnd());
                }
                break;
            case DevZero or DevFull:
                File.CreateSymbolicLink(path, kind);
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>Runs <paramref name="body"/>, failing instead of hanging the run when it blocks on
    /// the FIFO at <paramref name="fifo"/> (bounded only so a hang fails; no case comes near it).</summary>
    public static void WithoutHanging(string? fifo, Action body)
    {
        var run = Task.Run(body);
        if (!run.Wait(TimeSpan.FromMinutes(1)))
        {
            // A writer lets the blocked open through, so the stuck thread ends.
            if (fifo is not null)
                using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("the read blocked");
        }
        run.GetAwaiter().GetResult();
    }
}
