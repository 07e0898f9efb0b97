namespace Orbitfall.Engine;

/// <summary>Plays clips for real; the host provides one (world.Audio), tests and silent machines use <see cref="NullAudioBackend"/>.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip <paramref name="startSeconds"/> in; null when it cannot be played.</summary>
    IAudioVoice? Play(AudioClip clip, float volume, float pitch, float startSeconds, bool loop);
}
