using Orbitfall.Engine;

namespace TarnwickGames.Audio;

/// <summary>
/// The global volume level and mute flag, and under them the effects and music volumes, kept in the
/// preference store. All are read the first time any is used and then kept in memory for the run.
/// </summary>
public static class AudioManager
{
    public const string VolumeKey = "VolumeKEY";
    public const string MuteKey = "MuteKEY";

    /// <summary>Preference key of the effects volume (a float, 0 to 1, absent = 1).</summary>
    public const string EffectsVolumeKey = "EffectsVolume";

    /// <summary>Preference key of the music volume (a float, 0 to 1, absent = 1).</summary>
    public const string MusicVolumeKey = "MusicVolume";

    private static float _volumeLevel = 1f;
    private static bool _isMuted;
    private static float _effectsVolume = 1f;
    private static float _musicVolume = 1f;
    private static bool _loaded;

    /// <summary>0 while muted, the volume level otherwise.</summary>
    public static float VolumeLevel
    {
        get
        {
            EnsureLoaded();
            return _isMuted ? 0f : _volumeLevel;
        }
    }

    public static bool IsMuted
    {
        get
        {
            EnsureLoaded();
            return _isMuted;
        }
    }

    /// <summary>The effects volume, 0 to 1, on its own (not yet under the global level).</summary>
    public static float EffectsVolume
    {
        get
        {
            EnsureLoaded();
            return _effectsVolume;
        }
    }

    /// <summary>The music volume, 0 to 1, on its own (not yet under the global level).</summary>
    public static float MusicVolume
    {
        get
        {
            EnsureLoaded();
            return _musicVolume;
        }
    }

    /// <summary>What a sound of <paramref name="bus"/> is multiplied by: the global level (0 while muted) times the bus's own volume.</summary>
    public static float LevelFor(AudioBus bus) =>
        VolumeLevel * (bus == AudioBus.Music ? _musicVolume : _effectsVolume);

    /// <summary>Clamps to 0..1 (not a number counts as 0) and stores it. Zero silences the effects only; the global mute is left alone.</summary>
    public static void SetEffectsVolume(float v)
    {
        EnsureLoaded();
        _effectsVolume = ClampLevel(v, 0f);
        Store?.SetFloat(EffectsVolumeKey, _effectsVolume);
    }

    /// <summary>Clamps to 0..1 (not a number counts as 0) and stores it. Zero silences the music only.</summary>
    public static void SetMusicVolume(float v)
    {
        EnsureLoaded();
        _musicVolume = ClampLevel(v, 0f);
        Store?.SetFloat(MusicVolumeKey, _musicVolume);
    }

    /// <summary>
    /// Clamps to 0..1. Zero mutes and keeps the level it had (so unmuting brings it back);
    /// anything else becomes the level, is stored, and unmutes.
    /// </summary>
    public static void SetVolume(float v)
    {
        EnsureLoaded();
        v = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        if (v == 0f)
        {
            Mute();
            return;
        }
        _volumeLevel = v;
        Store?.SetFloat(VolumeKey, v);
        UnMute();
    }

    public static void Mute()
    {
        EnsureLoaded();
        _isMuted = true;
        Store?.SetInt(MuteKey, 1);
    }

    public static void UnMute()
    {
        EnsureLoaded();
        _isMuted = false;
        Store?.SetInt(MuteKey, 0);
    }

    private static PreferenceStore? Store => World.Current?.Preferences;

    private static void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        var store = Store;
        _volumeLevel = ReadLevel(store, VolumeKey);
        _isMuted = store is not null && store.GetInt(MuteKey, 0) == 1;
        _effectsVolume = ReadLevel(store, EffectsVolumeKey);
        _musicVolume = ReadLevel(store, MusicVolumeKey);
    }

    // A stored level outside 0..1 (edited by hand) is clamped rather than trusted, and said once.
    private static float ReadLevel(PreferenceStore? store, string key)
    {
        float stored = store?.GetFloat(key, 1f) ?? 1f;
        float level = ClampLevel(stored, 1f);
        if (!level.Equals(stored))
            World.Current?.Log.Warning($"Setting '{key}' is {stored.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not between 0 and 1; using {level.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return level;
    }

    private static float ClampLevel(float v, float ifNaN) => float.IsNaN(v) ? ifNaN : Math.Clamp(v, 0f, 1f);

    internal static void ResetForTests()
    {
        _loaded = false;
        _volumeLevel = 1f;
        _isMuted = false;
        _effectsVolume = 1f;
        _musicVolume = 1f;
    }
}
