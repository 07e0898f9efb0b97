namespace Orbitfall.Engine;

/// <summary>Plays nothing. Sound sources still keep their own playback position, so timing stays testable.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, float startSeconds, bool loop) => null;
}
