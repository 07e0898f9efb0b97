using GameCore;
using Orbitfall.Engine;

namespace TarnwickGames.Audio;

/// <summary>
/// A run's global volume level and mute flag, and under them the effects and music volumes, kept in
/// the preference store (<see cref="GameRun.Audio"/>; <see cref="AudioManager"/> is its static door). All are read the first time any is used and then kept in memory for the run.
/// </summary>
public sealed class AudioLevels
{
    private readonly GameRun _run;
    private float _volumeLevel = 1f;
    private bool _isMuted;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;
    private bool _loaded;

    internal AudioLevels(GameRun run) => _run = run;

    /// <summary>0 while muted, the volume level otherwise.</summary>
    public float VolumeLevel
    {
        get
        {
            EnsureLoaded();
            return _isMuted ? 0f : _volumeLevel;
        }
    }

    public bool IsMuted
    {
        get
        {
            EnsureLoaded();
            return _isMuted;
        }
    }

    /// <summary>The effects volume, 0 to 1, on its own (not yet under the global level).</summary>
    public float EffectsVolume
    {
        get
        {
            EnsureLoaded();
            return _effectsVolume;
        }
    }

    /// <summary>The music volume, 0 to 1, on its own (not yet under the global level).</summary>
    public float MusicVolume
    {
        get
        {
            EnsureLoaded();
            return _musicVolume;
        }
    }

    /// <summary>What a sound of <paramref name="bus"/> is multiplied by: the global level (0 while muted) times the bus's own volume.</summary>
    public float LevelFor(AudioBus bus) =>
        VolumeLevel * (bus == AudioBus.Music ? _musicVolume : _effectsVolume);

    /// <summary>Clamps to 0..1 (not a number counts as 0) and stores it. Zero silences the effects only; the global mute is left alone.</summary>
    public void SetEffectsVolume(float v)
    {
        EnsureLoaded();
        _effectsVolume = ClampLevel(v, 0f);
        Store?.SetFloat(AudioManager.EffectsVolumeKey, _effectsVolume);
    }

    /// <summary>Clamps to 0..1 (not a number counts as 0) and stores it. Zero silences the music only.</summary>
    public void SetMusicVolume(float v)
    {
        EnsureLoaded();
        _musicVolume = ClampLevel(v, 0f);
        Store?.SetFloat(AudioManager.MusicVolumeKey, _musicVolume);
    }

    /// <summary>
    /// Clamps to 0..1. Zero mutes and keeps the level it had (so unmuting brings it back);
    /// anything else becomes the level, is stored, and unmutes.
    /// </summary>
    public void SetVolume(float v)
    {
        EnsureLoaded();
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        if (v == 0f)
        {
            Mute();
            return;
        }
        _volumeLevel = v;
        Store?.SetFloat(AudioManager.VolumeKey, v);
        UnMute();
    }

    public void Mute()
    {
        EnsureLoaded();
        _isMuted = true;
        Store?.SetInt(AudioManager.MuteKey, 1);
    }

    public void UnMute()
    {
        EnsureLoaded();
        _isMuted = false;
        Store?.SetInt(AudioManager.MuteKey, 0);
    }

    private PreferenceStore? Store => _run.World?.Preferences;

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        var store = Store;
        _volumeLevel = ReadLevel(store, AudioManager.VolumeKey);
        _isMuted = store is not null && store.GetInt(AudioManager.MuteKey, 0) == 1;
        _effectsVolume = ReadLevel(store, AudioManager.EffectsVolumeKey);
        _musicVolume = ReadLevel(store, AudioManager.MusicVolumeKey);
    }

    // A stored level outside 0..1 (edited by hand) is clamped rather than trusted, and said once.
    private float ReadLevel(PreferenceStore? store, string key)
    {
        float stored = store?.GetFloat(key, 1f) ?? 1f;
        float level = ClampLevel(stored, 1f);
        if (!level.Equals(stored))
            _run.World?.Log.Warning($"Setting '{key}' is {stored.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not between 0 and 1; using {level.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return level;
    }

    private static float ClampLevel(float v, float ifNaN) => float.IsNaN(v) ? ifNaN : Math.Clamp(v, 0f, 1f);
}
