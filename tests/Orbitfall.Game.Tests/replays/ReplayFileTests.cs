/*
 * Runs a replay through its bytes, its file and the library that stores it, and checks what each
 * gives back. Recorded plays one tutorial level and the tests start from that recording: some
 * damage its bytes and hand them to ReplayCheck.Run or Replay.FromBytes, others give it changed
 * stars and times and pass it to ReplayLibrary.Add. Results are then read from disk again, so the
 * library is opened with WriteInline and its files are examined right after Add. The build
 * comparison at the end needs no recording.
 */
using GameCore.Replays;
using Orbitfall.Engine;
using Orbitfall.Testing;

namespace Orbitfall.Game.Tests.replays;

// A replay file is one piece: damaged, foreign or of another format, it is refused in one line
// that says why; a write that stops at any step leaves the old file or the new one.
public class ReplayFileTests
{
    private static Replay s_recorded = null!;

    /// <summary>
    /// Plays the level on the first call and hands the same object to later callers, so a change
    /// made to it stays visible to them. A test that needs its own copy takes one through FromBytes
    /// and ToBytes. The null check has no lock because xUnit runs the tests of one class one after
    /// another.
    /// </summary>
    private static Replay Recorded()
    {
        if (s_recorded is null)
        {
            // The folder is only needed while recording: RecordLevel reads the replay back into
            // memory before the folder is disposed.
            using var data = new TempFolder();
            s_recorded = ReplayWorlds.RecordLevel("tutorial1.json", "good", seed: 4, data.Path, maxSeconds: 30);
        }
        return s_recorded;
    }

    /// <summary>
    /// Each row pairs a kind of damage, made in the test's switch, with words the refusal must
    /// contain.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "empty", "not an Orbitfall replay" },
        { "text", "not an Orbitfall replay" },
        { "cut", "checksum does not match" },
        { "flipped", "checksum does not match" },
        { "format", "a replay of format 9; this build reads format 1" },
        { "header only", "cut short" },
        { "folder", "a folder, not a file" },
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_file_is_refused_in_one_line_that_says_why(string damage, string expected)
    {
        using var data = new TempFolder();
        string file = data.File("a.ofr");
        byte[] good = Recorded().ToBytes();
        // "missing" has no case here, so nothing is created and the path leads nowhere.
        switch (damage)
        {
            case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
            case "text": File.WriteAllText(file, "{\"outcome\":\"won\"}"); break;
            // Two thirds of the file still hold the whole header, so the loss is noticed by the
            // checksum and not by the length check that "header only" meets.
            case "cut": File.WriteAllBytes(file, good[..(good.Length * 2 / 3)]); break;
            case "flipped":
                // Flips a single bit in the middle byte; the length stays the same, so only the
                // checksum can tell.
                good[good.Length / 2] ^= 0x10;
                File.WriteAllBytes(file, good);
                break;
            case "format":
                // The format number starts right after the magic. The checksum is left stale too,
                // yet the message must name format 9, so the format has to be checked before the
                // checksum.
                good[Replay.Magic.Length] = 9;
                File.WriteAllBytes(file, good);
                break;
            case "header only": File.WriteAllBytes(file, good[..12]); break;
            case "folder": Directory.CreateDirectory(file); break;
        }
        var output = new StringWriter();
        var error = new StringWriter();

        int code = ReplayCheck.Run(file, ContentPaths.Root, "test", untilMismatch: false, output, error, new MemoryLog());

        Assert.Equal(ReplayCheck.ExitUnreadable, code);
        Assert.Equal("", output.ToString());
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Orbitfall: the replay '{file}' cannot be read: ", line);
        Assert.Contains(expected, line);
    }

    // Whatever bytes a file holds, reading it ends in a replay or a refusal, never in another exception.
    [Fact]
    public void Damaged_copies_are_read_or_refused_never_thrown_at()
    {
        byte[] good = Recorded().ToBytes();
        // The fixed seed gives the same 300 damaged copies on each run, so a failure can be
        // repeated.
        var random = new SeededRandom(11);
        for (int i = 0; i < 300; i++)
        {
            byte[] copy = (byte[])good.Clone();
            // One to four flips, each of one random bit in a random byte.
            for (int flips = 1 + random.Next(4); flips > 0; flips--)
                copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
            // Every third copy, 100 of the 300, is also cut to a random shorter length.
            if (i % 3 == 0)
                copy = copy[..random.Next(copy.Length)];
            // Neither ending is asserted, because a copy may still be good: two flips of the same
            // bit cancel out. Any exception other than ReplayFormatException escapes and fails the
            // test.
            try
            {
                Replay.FromBytes(copy);
            }
            catch (ReplayFormatException)
            {
            }
        }
    }

    [Fact]
    public void A_file_reads_back_as_it_was_written()
    {
        var replay = Recorded();
        var again = Replay.FromBytes(replay.ToBytes());
        Assert.Equal(replay.ToBytes(), again.ToBytes());
        Assert.Equal(replay.UnpackFrames(), again.UnpackFrames());
        // The parts are joined into text so that they compare by content; a tuple would not
        // compare a collection item by item.
        Assert.Equal(replay.Hashes.Select(h => (h.Frame, string.Join(",", h.Parts))), again.Hashes.Select(h => (h.Frame, string.Join(",", h.Parts))));
        // A few KB a minute of play.
        double minutes = replay.Frames / 120.0 / 60.0;
        // At 120 frames a second, a run of 30 seconds has 3600 frames, or 0.5 min, and must stay
        // under 2048 + 2048 = 4096 bytes.
        Assert.True(replay.ToBytes().Length < 2048 + 4096 * minutes, $"{replay.ToBytes().Length} bytes for {minutes:0.00} min");
    }

    // The write is the save's: a temporary beside the target, flushed, renamed over it. Stopped at
    // either step (as a kill would), the best run is the old one or the new one, whole.
    [Theory]
    [InlineData("Temporary")]
    [InlineData("Replace")]
    [InlineData("")]
    public void A_write_stopped_at_any_step_leaves_the_old_file_or_the_new(string failingStep)
    {
        using var data = new TempFolder();
        var library = new ReplayLibrary(data.Path, new MemoryLog()) { WriteInline = true };
        var first = Recorded();
        first.Outcome = "won";
        first.Stars = 1;
        library.Add(first);
        string best = library.BestPath(ReplayLibrary.LevelKey(first));
        byte[] old = File.ReadAllBytes(best);

        // A copy, so that raising its stars leaves the first replay alone. Three stars beat one,
        // so this Add does try to replace the best file.
        var second = Replay.FromBytes(first.ToBytes());
        second.Stars = 3;
        byte[] fresh = second.ToBytes();
        // The hook throws only for the best file's path, so writes to other paths go through. With
        // no failing step there is no hook, and the plain write shows that the new file would have
        // arrived.
        AtomicFile.FaultForTests = failingStep.Length == 0 ? null : (path, step) =>
        {
            if (step.ToString() == failingStep && path == best)
                throw new IOException("killed");
        };
        try
        {
            // The IOException must not come out of Add: a failed write may cost the new file but
            // must not throw at the caller.
            library.Add(second);
        }
        finally
        {
            // The hook is static, so left in place it would also fail writes made by later tests.
            AtomicFile.FaultForTests = null;
        }

        byte[] now = File.ReadAllBytes(best);
        // Stopped at either step, the target still holds the old bytes exactly, since the rename
        // has not happened yet.
        Assert.Equal(failingStep.Length == 0 ? fresh : old, now);
        Assert.Equal(failingStep.Length == 0 ? 3 : 1, Replay.Read(best).Stars);
    }

    [Fact]
    public void The_newest_fifty_stay_and_a_level_keeps_its_best_win()
    {
        using var data = new TempFolder();
        var library = new ReplayLibrary(data.Path, new MemoryLog()) { WriteInline = true };
        var replay = Replay.FromBytes(Recorded().ToBytes());
        replay.Outcome = "won";
        var kept = new List<string>();
        // Stars, seconds: better, worse, equal stars and faster, fewer stars and faster.
        var wins = new (int Stars, double Seconds)[] { (2, 30), (1, 20), (2, 25), (1, 5), (3, 40) };
        // Stars count first, then the shorter time: (1, 20) loses to (2, 30), (2, 25) wins on
        // time, (1, 5) is fastest but short of stars, and (3, 40) wins although it is slowest.
        var bestAfter = new (int, double)[] { (2, 30), (2, 30), (2, 25), (2, 25), (3, 40) };
        // Three more than the library keeps, so the three oldest recent files must go.
        for (int i = 0; i < ReplayLibrary.RecentKept + 3; i++)
        {
            (replay.Stars, replay.Seconds) = wins[i % wins.Length];
            library.Add(replay);
            kept.Add(library.LastPath!);
            if (i < wins.Length)
            {
                var best = Replay.Read(library.BestPath(ReplayLibrary.LevelKey(replay)));
                Assert.Equal(bestAfter[i], (best.Stars, best.Seconds));
            }
        }
        Assert.True(library.KeepLast());

        var recent = Directory.GetFiles(library.Folder, "recent-*").Order(StringComparer.Ordinal).ToList();
        // Sorting the names ordinally must give the order in which the replays were added, so file
        // names have to sort by age.
        Assert.Equal(kept.TakeLast(ReplayLibrary.RecentKept), recent);
        Assert.Single(Directory.GetFiles(library.Folder, "best-*"));
        string keptFile = Assert.Single(Directory.GetFiles(library.Folder, "kept-*"));
        Assert.Equal(File.ReadAllBytes(kept[^1]), File.ReadAllBytes(keptFile));
    }

    /// <summary>
    /// Version and commit must both agree; the platform and the .NET version may differ, as in the
    /// first case.
    /// </summary>
    [Theory]
    [InlineData("Orbitfall 1.0.0 (commit 0123abcd4567, linux-x64, .NET 10.0.12)", "Orbitfall 1.0.0 (commit 0123abcd4567, win-x64, .NET 10.0.3)", true)]
    [InlineData("Orbitfall 1.0.0 (commit 0123abcd4567, linux-x64, .NET 10.0.12)", "Orbitfall 1.0.0 (commit 89abcdef0123, linux-x64, .NET 10.0.12)", false)]
    [InlineData("Orbitfall 1.0.0 (commit 0123abcd4567, linux-x64, .NET 10.0.12)", "Orbitfall 1.1.0 (commit 0123abcd4567, linux-x64, .NET 10.0.12)", false)]
    [InlineData("", "Orbitfall 1.0.0 (commit 0123abcd4567, linux-x64, .NET 10.0.12)", false)]
    public void One_build_is_its_version_and_commit_on_any_system(string recorded, string running, bool same) =>
        Assert.Equal(same, ReplayCheck.SameBuild(recorded, running));
}
