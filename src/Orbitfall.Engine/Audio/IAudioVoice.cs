namespace Orbitfall.Engine;

/// <summary>
/// One sound the backend is playing. <see cref="Stop"/> is its owner's last call: the owner lets go
/// of the handle then, and the backend may reuse it for a later sound once this one is silent.
/// </summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    void Stop();
    float Volume { get; set; }

    /// <summary>Playback-rate factor; 1 is normal speed.</summary>
    float Pitch { get; set; }
}
