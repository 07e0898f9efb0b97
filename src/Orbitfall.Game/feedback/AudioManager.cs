using Orbitfall.Engine;

namespace TarnwickGames.Audio;

/// <summary>
/// The global volume level and mute flag, kept in the preference store. Both are read the first
/// time either is used and then kept in memory for the run.
/// </summary>
public static class AudioManager
{
    public const string VolumeKey = "VolumeKEY";
    public const string MuteKey = "MuteKEY";

    private static float _volumeLevel = 1f;
    private static bool _isMuted;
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
        // A stored level outside 0..1 (edited by hand) is clamped rather than trusted.
        float stored = store?.GetFloat(VolumeKey, 1f) ?? 1f;
        _volumeLevel = float.IsNaN(stored) ? 1f : Math.Clamp(stored, 0f, 1f);
        _isMuted = store is not null && store.GetInt(MuteKey, 0) == 1;
    }

    internal static void ResetForTests()
    {
        _loaded = false;
        _volumeLevel = 1f;
        _isMuted = false;
    }
}
