using GameCore;

namespace TarnwickGames.Audio;

/// <summary>
/// The volumes as the game's parts know them: a static door onto the current run's
/// <see cref="AudioLevels"/> (<see cref="GameRun.Audio"/>), the global level and mute flag and
/// under them the effects and music volumes, kept in the preference store.
/// </summary>
public static class AudioManager
{
    public const string VolumeKey = "VolumeKEY";
    public const string MuteKey = "MuteKEY";

    /// <summary>Preference key of the effects volume (a float, 0 to 1, absent = 1).</summary>
    public const string EffectsVolumeKey = "EffectsVolume";

    /// <summary>Preference key of the music volume (a float, 0 to 1, absent = 1).</summary>
    public const string MusicVolumeKey = "MusicVolume";

    private static AudioLevels Run => GameRun.Current.Audio;

    /// <summary>0 while muted, the volume level otherwise.</summary>
    public static float VolumeLevel => Run.VolumeLevel;

    public static bool IsMuted => Run.IsMuted;

    /// <summary>The effects volume, 0 to 1, on its own (not yet under the global level).</summary>
    public static float EffectsVolume => Run.EffectsVolume;

    /// <summary>The music volume, 0 to 1, on its own (not yet under the global level).</summary>
    public static float MusicVolume => Run.MusicVolume;

    /// <summary>What a sound of <paramref name="bus"/> is multiplied by: the global level (0 while muted) times the bus's own volume.</summary>
    public static float LevelFor(AudioBus bus) => Run.LevelFor(bus);

    /// <summary>Clamps to 0..1 and stores it (<see cref="AudioLevels.SetEffectsVolume"/>).</summary>
    public static void SetEffectsVolume(float v) => Run.SetEffectsVolume(v);

    /// <summary>Clamps to 0..1 and stores it (<see cref="AudioLevels.SetMusicVolume"/>).</summary>
    public static void SetMusicVolume(float v) => Run.SetMusicVolume(v);

    /// <summary>Clamps to 0..1; zero mutes and keeps the level (<see cref="AudioLevels.SetVolume"/>).</summary>
    public static void SetVolume(float v) => Run.SetVolume(v);

    public static void Mute() => Run.Mute();

    public static void UnMute() => Run.UnMute();
}
