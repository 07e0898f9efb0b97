using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Audio;

/// <summary>Keeps every voice it was asked to start, so tests can see what reached the backend.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly List<RecordingVoice> Voices = new();

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, float startSeconds, bool loop)
    {
        var v = new RecordingVoice(clip, startSeconds, loop) { Volume = volume, Pitch = pitch };
        Voices.Add(v);
        return v;
    }
}
