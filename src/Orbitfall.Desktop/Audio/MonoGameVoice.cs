using Microsoft.Xna.Framework.Audio;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Audio;

/// <summary>
/// One playing sound. Once it has ended its instance goes back to the pool; the voice itself is
/// never reused, so a stale handle held by a sound source can never stop somebody else's sound.
/// </summary>
internal sealed class MonoGameVoice : IAudioVoice
{
    private SoundEffectInstance? _instance;
    private float _volume;
    private float _pitch;

    public MonoGameVoice(SoundEffectInstance instance, SoundEffect effect, bool ownsEffect, float pitch)
    {
        _instance = instance;
        Instance = instance;
        Effect = effect;
        OwnsEffect = ownsEffect;
        _volume = instance.Volume;
        _pitch = pitch;
    }

    internal SoundEffectInstance Instance { get; }
    internal SoundEffect Effect { get; }
    internal bool OwnsEffect { get; }

    public bool IsPlaying => _instance is { State: SoundState.Playing };

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (_instance is not null)
                _instance.Volume = _volume;
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_instance is not null)
                _instance.Pitch = MonoGameAudioBackend.PitchToOctaves(value);
        }
    }

    public void Stop() => _instance?.Stop();

    /// <summary>The backend takes the instance back; from now on the voice does nothing.</summary>
    internal void Detach() => _instance = null;
}
