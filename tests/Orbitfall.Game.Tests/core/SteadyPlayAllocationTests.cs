using System.Numerics;
using GameCore;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.core;

/// <summary>
/// Once every path has run, play makes no garbage: a frame that collects nothing never pauses for
/// the collector. Counted on this thread around stepped frames, after a long warm-up that has hit,
/// floated damage numbers and levelled up.
/// </summary>
[Collection(AllocationCollection.Name)]
public class SteadyPlayAllocationTests
{
    // In the campaign every hit's coin is also counted in the record book's statistics. The wallet
    // starts rich there, so no purchase turns affordable in the measured frames (an event).
    // Every level is recorded: the recorder's frames and its state hash every 60 frames cost nothing either.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Frames_with_hits_damage_numbers_and_level_ups_allocate_nothing_once_warm(bool campaign, bool recording)
    {
        using var save = new GameCore.Tests.Levels.SaveStoreSandbox();
        if (campaign)
            save.WriteFile(save.SavePath, GameCore.Tuning.GameDefaults.NewPlayerSave());
        Measure(campaign, recording, save);
    }

    private static void Measure(bool campaign, bool recording, GameCore.Tests.Levels.SaveStoreSandbox save)
    {
        // The music loop is made on a worker and starts playing the frame it is there (an event):
        // made here, so that it does not come in the measured frames when the machine is busy.
        _ = GameCore.Audio.SoundBank.Music;
        var t = new GameTestWorld();
        save.Configure();
        if (campaign)
            GameCore.Records.RecordBook.Configure(save.Folder.Path, save.Log);
        var recorder = recording ? GameCore.Replays.ReplayRecorder.Attach(t.World, null, t.Assets.PlayerStats, "test", 1) : null;
        var planet = GameTestWorld.PlanetAt(0, 0, 4, 12);
        planet.MaxHealth = 1_000_000f;
        planet.HealSpeed = 0f;
        var level = GameTestWorld.Level(new Vector3(0, 4, 0), planet);
        level.KeepsProgress = campaign;
        if (recorder is not null)
            t.World.Scenes.LoadImmediate(level.File, (w, s) =>
            {
                recorder.BeginLevel(s, GameCore.Replays.Replay.KindDirect, "", "");
                GameCore.Scenes.LevelSceneBuilder.Build(w, level, t.Assets, t.Templates);
            });
        else
            t.Load(level);
        if (campaign)
            t.Find<GameCore.Clicker.CoinManager>().TakeCoin(1_000_000);
        t.Step();
        var health = t.Find<PlanetHealth>();
        var offer = t.Find<UpgradePanelController>();
        int hits = 0;
        health.onPlanetHit += _ => hits++;

        // Offers are answered but draw nothing, so the measured frames stay in play.
        offer.upgradePicker!.upgradeCount = 0;
        // Sounds hand their sources back after wall-clock time: the clock runs with the frames.
        var clock = (ManualClock)t.World.Clock;
        for (int i = 0; i < 120 * 30; i++)
            Frame(t, clock);

        int hitsBefore = hits;
        int coinsBefore = GameCore.Records.RecordBook.Stat(GameCore.Records.RecordBook.CoinsEarned);
        // A collection started by another thread (tests run side by side) retires this thread's
        // allocation block and counts its unused rest as allocated: a window that saw one and
        // counted bytes is measured again. Frames that allocate show in a window without one too.
        long allocated = 0;
        for (int window = 0; window < 5; window++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120 * 10; i++)
                Frame(t, clock);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0 || GC.CollectionCount(0) == collections)
                break;
        }

        Assert.True(hits - hitsBefore > 10, $"only {hits - hitsBefore} hits in the measured frames");
        if (campaign)
            Assert.True(GameCore.Records.RecordBook.Stat(GameCore.Records.RecordBook.CoinsEarned) > coinsBefore, "no coin was counted");
        Assert.Equal(0L, allocated);
        if (recorder is not null)
        {
            Assert.True(recorder.IsRecording);
            recorder.Detach();
        }
    }

    private static void Frame(GameTestWorld t, ManualClock clock)
    {
        clock.Advance(8);
        t.Step();
    }
}
