using System.Numerics;
using GameCore.Audio;
using GameCore.Feedback;
using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.Audio;
using TarnwickGames.SaveSystem;
using Xunit;

namespace Orbitfall.Game.Tests.Audio;

/// <summary>Counts what reached the backend.</summary>
internal sealed class CountingAudioBackend : IAudioBackend
{
    public int Plays;

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, float startSeconds, bool loop)
    {
        Plays++;
        return null;
    }
}

/// <summary>A world with one empty scene, a hand-driven clock and a preference store of its own.</summary>
internal sealed class AudioFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orbitfall-audio-").FullName;

    public AudioFixture(Action<PreferenceStore>? seed = null)
    {
        World = new World { Log = new MemoryLog(), Clock = Clock, Random = new SeededRandom(3), Audio = Backend };
        World.Preferences = new PreferenceStore(Path.Combine(_folder, "preferences.json"), World.Log);
        seed?.Invoke(World.Preferences);
        World.Scenes.LoadImmediate("audio", (_, _) => { });
    }

    public World World { get; }
    public ManualClock Clock { get; } = new();
    public CountingAudioBackend Backend { get; } = new();

    public static AudioAsset Asset(float usedDuration = 0.2f) => new()
    {
        clip = new AudioClip("beep", 1000, new float[1000]),
        originalDuration = 1f,
        usedDuration = usedDuration,
    };

    public List<SoundSource> Sources()
    {
        var all = new List<SoundSource>();
        World.FindObjectsOfType(all, includeInactive: true);
        return all;
    }

    public SoundSource Busy() => Assert.Single(Sources(), s => s.SceneObject.ActiveSelf);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(0.01f);
    }

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }
}

public sealed class AudioManagerTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_mutes_and_a_muted_play_takes_no_source(int? stored, bool muted)
    {
        using var f = new AudioFixture(p => { if (stored is int v) p.SetInt(AudioManager.MuteKey, v); });
        var asset = AudioFixture.Asset();
        asset.Initialize();

        asset.Play();

        Assert.Equal(muted, AudioManager.IsMuted);
        Assert.Equal(muted ? 10 : 9, asset.IdleCount);
        Assert.Equal(muted ? 0 : 1, f.Backend.Plays);
    }

    [Theory]
    [InlineData(0f, true, 0.7f)]
    [InlineData(-0.3f, true, 0.7f)]
    [InlineData(1.5f, false, 1f)]
    [InlineData(0.4f, false, 0.4f)]
    public void Set_volume_mutes_at_zero_and_keeps_the_stored_level(float v, bool muted, float storedLevel)
    {
        using var f = new AudioFixture(p => p.SetFloat(AudioManager.VolumeKey, 0.7f));

        AudioManager.SetVolume(v);

        Assert.Equal(muted, AudioManager.IsMuted);
        Assert.Equal(muted ? 1 : 0, f.World.Preferences!.GetInt(AudioManager.MuteKey, -5));
        Assert.Equal(storedLevel, f.World.Preferences.GetFloat(AudioManager.VolumeKey), 5);
        Assert.Equal(muted ? 0f : storedLevel, AudioManager.VolumeLevel, 5);
    }

    [Fact]
    public void A_stored_level_out_of_range_is_clamped_not_trusted()
    {
        using var f = new AudioFixture(p => p.SetFloat(AudioManager.VolumeKey, 7f));
        Assert.Equal(1f, AudioManager.VolumeLevel);
    }
}

public sealed class AudioAssetTests
{
    [Fact]
    public void Fixed_volume_is_scaled_by_the_global_level_and_the_clip_starts_at_its_fraction()
    {
        using var f = new AudioFixture(p => p.SetFloat(AudioManager.VolumeKey, 0.5f));
        var asset = AudioFixture.Asset();
        asset.normalizedTime = new Vector2(0.25f, 1f);
        asset.Initialize();

        asset.Play();

        var source = f.Busy();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Volume, 5);
        Assert.Equal(0.25f, source.Time, 5);
    }

    [Fact]
    public void Curved_volume_follows_the_curve_times_the_level_throughout_the_play()
    {
        using var f = new AudioFixture(p => p.SetFloat(AudioManager.VolumeKey, 0.5f));
        var asset = AudioFixture.Asset(usedDuration: 0.5f);
        asset.useCurvedVolume = true;
        asset.volumeCurve = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        asset.Initialize();

        asset.Play();
        var source = f.Busy();
        Assert.Equal(0.5f, source.Volume, 4);
        for (int frame = 1; frame <= 40; frame++)
        {
            f.Step();
            float t = Math.Min(1f, frame * 0.01f / 0.5f);
            Assert.Equal(0.5f * asset.volumeCurve.Evaluate(t), source.Volume, 3);
        }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void Random_pitch_stays_within_the_difference_of_the_fixed_pitch(float difference)
    {
        using var f = new AudioFixture();
        var asset = AudioFixture.Asset();
        asset.pitchPreference = PitchPreference.Random;
        asset.fixedPitch = 1f;
        asset.pitchRandomDifference = difference;
        asset.Initialize();

        var pitches = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            asset.Play();
            pitches.Add(f.Sources().Where(s => s.SceneObject.ActiveSelf).Last().Pitch);
        }

        Assert.All(pitches, p => Assert.InRange(p, 1f - difference, 1f + difference));
        if (difference > 0f)
            Assert.True(pitches.Max() - pitches.Min() > difference, "pitches should spread over the range");
        else
            Assert.All(pitches, p => Assert.Equal(1f, p));
    }

    [Fact]
    public void Curved_pitch_starts_at_the_curve_and_moves_along_it()
    {
        using var f = new AudioFixture();
        var asset = AudioFixture.Asset(usedDuration: 0.2f);
        asset.pitchPreference = PitchPreference.Curve;
        asset.pitchCurve = AnimationCurve.Linear(0f, 1f, 1f, 2f);
        asset.Initialize();

        asset.Play();
        var source = f.Busy();
        Assert.Equal(1f, source.Pitch, 4);
        f.Step(21);
        Assert.Equal(2f, source.Pitch, 3);
    }

    [Fact]
    public void A_source_goes_back_after_the_used_duration_truncated_to_whole_milliseconds()
    {
        using var f = new AudioFixture();
        var asset = AudioFixture.Asset(usedDuration: 0.2505f);
        asset.Initialize();

        asset.Play();
        f.Clock.Advance(249);
        f.Step();
        Assert.Equal(9, asset.IdleCount);

        f.Clock.Advance(1);
        f.Step();
        Assert.Equal(10, asset.IdleCount);
        Assert.All(f.Sources(), s => Assert.False(s.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Eleven_overlapping_plays_grow_the_pool_by_five_and_returned_sources_are_reused()
    {
        using var f = new AudioFixture();
        var asset = AudioFixture.Asset();
        asset.Initialize();

        for (int i = 0; i < 11; i++)
            asset.Play();
        Assert.Equal(15, asset.SourceCount);
        Assert.Equal(4, asset.IdleCount);

        f.Clock.Advance(200);
        f.Step();
        Assert.Equal(15, asset.IdleCount);
        asset.Play();
        Assert.Equal(15, asset.SourceCount);
    }

    [Fact]
    public void A_play_that_outlives_its_scene_returns_nothing_and_the_next_scene_gets_a_fresh_pool()
    {
        using var f = new AudioFixture();
        var asset = AudioFixture.Asset();
        asset.Initialize();
        asset.Play();

        f.World.Scenes.LoadImmediate("next", (_, _) => { });
        f.Step();
        f.Clock.Advance(200);
        f.Step();
        Assert.Equal(0, asset.IdleCount);

        // A play before the new scene has made its pool skips the dead sources and makes live ones.
        asset.Play();
        Assert.Equal(4, asset.IdleCount);
        Assert.True(f.Busy().IsPlaying);

        asset.Initialize();
        Assert.Equal(10, asset.IdleCount);
    }
}

public sealed class SoundControllerTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Every_fire_routine_shot_plays_the_sound_while_the_switch_is_on(bool enabled, int plays)
    {
        using var f = new AudioFixture();
        var controller = f.World.CreateObject("Sound Controller").AddComponent<SoundController>();
        controller.shootSound = AudioFixture.Asset();
        f.Step();
        controller.isSoundEnabled = enabled;

        GameCore.GameRun.Of(f.World).Events.RaiseShot();

        Assert.Equal(plays, f.Backend.Plays);
        Assert.Equal(enabled ? 9 : 10, controller.shootSound.IdleCount);
    }

    [Fact]
    public void A_level_plays_the_shot_sound_as_the_ship_fires()
    {
        var g = new GameTestWorld();
        var backend = new CountingAudioBackend();
        g.World.Audio = backend;
        g.Load(GameTestWorld.Level(new Vector3(0, 5, 0), GameTestWorld.PlanetAt(0, 0)));
        g.RunSeconds(2);

        Assert.True(backend.Plays >= 2, $"expected shots to be heard, got {backend.Plays}");
        Assert.Equal(10, g.Assets.ShootSound.SourceCount);
    }

    [Fact]
    public void The_controller_obeys_the_saved_sound_switch_from_its_first_frame()
    {
        using var f = new AudioFixture();
        string folder = Directory.CreateTempSubdirectory("orbitfall-save-").FullName;
        try
        {
            SaveManager.Configure(folder, f.World.Log);
            SaveManager.Init(new SavedData { menuData = new MenuData(soundEnabled: false, hapticEnabled: true) });
            var controller = f.World.CreateObject("Sound Controller").AddComponent<SoundController>();
            controller.shootSound = AudioFixture.Asset();
            f.Step();

            Assert.False(controller.isSoundEnabled);
            GameCore.GameRun.Of(f.World).Events.RaiseShot();
            Assert.Equal(0, f.Backend.Plays);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
