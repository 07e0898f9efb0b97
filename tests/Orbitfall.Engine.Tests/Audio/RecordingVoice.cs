using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Audio;

public sealed class RecordingVoice : IAudioVoice
{
    public RecordingVoice(AudioClip clip, float startSeconds, bool loop)
    {
        Clip = clip;
        StartSeconds = startSeconds;
        Loop = loop;
    }

    public AudioClip Clip { get; }
    public float StartSeconds { get; }
    public bool Loop { get; }
    public bool Stopped { get; private set; }
    public bool IsPlaying => !Stopped;
    public float Volume { get; set; }
    public float Pitch { get; set; }
    public void Stop() => Stopped = true;
}
