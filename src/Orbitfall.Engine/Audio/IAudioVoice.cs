namespace Orbitfall.Engine;

/// <summary>One sound the backend is playing.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    void Stop();
    float Volume { get; set; }

    /// <summary>Playback-rate factor; 1 is normal speed.</summary>
    float Pitch { get; set; }
}
