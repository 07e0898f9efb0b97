using GameCore.Headless;
using GameCore.Replays;
using Orbitfall.Engine;
using Orbitfall.Testing;

namespace Orbitfall.Game.Tests.replays;

// A replay proves itself: played back from where its level started, every state hash it holds
// comes out the same; one changed input shows at the first hash after it.
public class ReplayPlaybackTests
{
    public static TheoryData<string, string> ProfilesOnLevels()
    {
        var data = new TheoryData<string, string>();
        foreach (string profile in PlayerProfiles.Names.Concat(PlayerProfiles.Blind))
        {
            foreach (string level in new[] { "tutorial2.json", "level01.json", "level07.json" })
                data.Add(profile, level);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ProfilesOnLevels))]
    public void A_recorded_level_replays_with_every_hash_equal(string profile, string level)
    {
        using var data = new TempFolder();
        var replay = ReplayWorlds.RecordLevel(level, profile, seed: 5, data.Path, maxSeconds: 60);
        Assert.True(replay.Frames > 100);
        Assert.True(replay.EndsWithHash);
        Assert.True(replay.Hashes.Count >= replay.Frames / Replay.HashEvery);

        var player = ReplayWorlds.PlayBack(replay);

        Assert.Equal(replay.Frames, player.Frame);
        Assert.Equal(replay.Hashes.Count, player.Checked);
        Assert.True(player.AllMatched, $"first mismatch at frame {player.FirstMismatchFrame} in {string.Join(", ", player.MismatchParts)}\n{player.MismatchState}");
    }

    // The whole game: the save and the preferences a level starts from, the screens answered
    // through the pointer and the purchases made between frames.
    [Fact]
    public void Every_level_of_a_campaign_run_replays_with_every_hash_equal()
    {
        using var data = new TempFolder();
        var library = new ReplayLibrary(data.Path, new MemoryLog()) { WriteInline = true };
        var paths = new List<string>();
        library.Added += paths.Add;
        try
        {
            HeadlessCampaign.Run(new HeadlessCampaign.Options
            {
                ContentRoot = ContentPaths.Root,
                DataFolder = data.Path,
                Player = "good",
                MaxScenes = 5,
                Seed = 3,
                Replays = library,
            }, new StringWriter(), new MemoryLog());
        }
        finally
        {
        }

        Assert.Equal(5, paths.Count);
        foreach (string path in paths)
        {
            var replay = Replay.Read(path);
            Assert.Equal(Replay.KindCampaign, replay.Kind);
            Assert.NotEmpty(replay.SaveText);
            var player = ReplayWorlds.PlayBack(replay);
            Assert.True(player.AllMatched, $"{replay.Scene}: first mismatch at frame {player.FirstMismatchFrame} in {string.Join(", ", player.MismatchParts)}");
            Assert.Equal(replay.Hashes.Count, player.Checked);
        }
        // The shop's purchases are made between frames, and come back as such.
        Assert.Contains(paths.Select(Replay.Read), r => r.Events.Any(e => e.Kind == ReplayEventKind.Click));
    }

    // A tap the auto player made to cross is taken out: the ship stays on its orbit, and the
    // first hash after that frame differs, none before it.
    [Fact]
    public void A_changed_input_is_found_at_the_first_hash_after_it()
    {
        using var data = new TempFolder();
        var replay = ReplayWorlds.RecordLevel("level01.json", "auto", seed: 2, data.Path, maxSeconds: 60);
        var frames = replay.UnpackFrames();
        // The level's ready moment is answered by a click between frames: every tap here crosses.
        int tap = Array.FindIndex(frames, f => (f.Flags & FrameInput.Tap) != 0);
        Assert.True(tap > 0);
        frames[tap].Flags &= unchecked((ushort)~FrameInput.Tap);
        replay.FrameBytes = FrameLog.Pack(frames);

        var player = ReplayWorlds.PlayBack(replay, untilMismatch: true);

        int expected = replay.Hashes.First(h => h.Frame >= tap + 1).Frame;
        Assert.Equal(expected, player.FirstMismatchFrame);
        Assert.Contains("ships", player.MismatchParts);
        Assert.Equal(expected, player.Frame);
    }

    // What an unfinished level is cut short by: its state is the level's as it stood, and a level
    // that went under it (quit) still replays to the end.
    [Fact]
    public void A_level_left_at_the_time_limit_replays_to_its_last_frame()
    {
        using var data = new TempFolder();
        var replay = ReplayWorlds.RecordLevel("level03.json", "idle", seed: 1, data.Path, maxSeconds: 3);
        Assert.Equal("quit", replay.Outcome);
        var player = ReplayWorlds.PlayBack(replay);
        Assert.True(player.AllMatched);
        Assert.Equal(replay.FinalState, player.StateNow());
    }

    // The check through its command: one JSON line, exit 1, and below it what differs. Mid-level the
    // recording holds hashes only, so the replayed values of the parts that differ are shown; at
    // the end it holds the state, so the lines that differ are shown against it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Until_mismatch_stops_at_the_first_differing_hash_and_prints_the_diff(bool atEnd)
    {
        using var data = new TempFolder();
        var replay = ReplayWorlds.RecordLevel("level01.json", "auto", seed: 2, data.Path, maxSeconds: 60);
        int expected;
        if (atEnd)
        {
            // As if the recording had ended with a stronger ship: its hash and its state say so.
            var last = replay.Hashes[^1];
            last.Parts[5] ^= 1;
            var lines = replay.FinalState.Split('\n').ToList();
            int damage = lines.FindIndex(l => l.StartsWith("economy damage=", StringComparison.Ordinal));
            lines[damage] = "economy damage=" + (int.Parse(lines[damage]["economy damage=".Length..], System.Globalization.CultureInfo.InvariantCulture) + 1);
            replay.FinalState = string.Join('\n', lines);
            expected = replay.Frames;
        }
        else
        {
            var frames = replay.UnpackFrames();
            int tap = Array.FindIndex(frames, f => (f.Flags & FrameInput.Tap) != 0);
            frames[tap].Flags &= unchecked((ushort)~FrameInput.Tap);
            replay.FrameBytes = FrameLog.Pack(frames);
            expected = replay.Hashes.First(h => h.Frame >= tap + 1).Frame;
        }
        string file = data.File("changed.ofr");
        File.WriteAllBytes(file, replay.ToBytes());
        var output = new StringWriter();

        int code = ReplayCheck.Run(file, ContentPaths.Root, "test", untilMismatch: true, output, new StringWriter(), new MemoryLog());

        Assert.Equal(ReplayCheck.ExitMismatch, code);
        var lines2 = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var json = System.Text.Json.JsonDocument.Parse(lines2[0]).RootElement;
        Assert.False(json.GetProperty("matched").GetBoolean());
        Assert.Equal(expected, json.GetProperty("firstMismatch").GetInt32());
        Assert.Equal(expected, json.GetProperty("frames").GetInt32());
        Assert.StartsWith($"first mismatch at frame {expected} of {replay.Frames} in ", lines2[1]);
        if (atEnd)
            Assert.Equal(new[] { "- economy damage", "+ economy damage" }, lines2[2..].Select(l => l[..16]));
        else
            Assert.Contains(lines2, l => l.StartsWith("  ships at=", StringComparison.Ordinal));
    }
}
