using Microsoft.Xna.Framework.Audio;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Audio;

/// <summary>
/// One playing sound. Once it has ended its instance goes back to the pool; the voice itself is
/// reused only after its owner has stopped it (its last call), so a handle still held can never
/// stop somebody else's sound.
/// </summary>
internal sealed class MonoGameVoice : IAudioVoice
{
    private readonly MonoGameAudioBackend _backend;
    private float _volume;
    private float _pitch;

    public MonoGameVoice(MonoGameAudioBackend backend) => _backend = backend;

    internal SoundEffectInstance? Instance { get; private set; }
    internal SoundEffect? Effect { get; private set; }
    internal bool OwnsEffect { get; private set; }

    /// <summary>The owner has stopped it and holds it no more.</summary>
    internal bool Released { get; private set; }

    public bool IsPlaying => Instance is { State: SoundState.Playing };

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (Instance is not null)
                Instance.Volume = _volume;
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (Instance is not null)
                Instance.Pitch = MonoGameAudioBackend.PitchToOctaves(value);
        }
    }

    internal void Attach(SoundEffectInstance instance, SoundEffect effect, bool ownsEffect, float pitch)
    {
        Instance = instance;
        Effect = effect;
        OwnsEffect = ownsEffect;
        Released = false;
        _volume = instance.Volume;
        _pitch = pitch;
    }

    public void Stop()
    {
        if (Released)
            return;
        Released = true;
        if (Instance is null)
            _backend.ReturnVoice(this); // already silent and taken back
        else
            Instance.Stop(); // the backend takes it back at its next update
    }

    /// <summary>The backend takes the instance back; from now on the voice does nothing.</summary>
    internal void Detach()
    {
        Instance = null;
        Effect = null;
        OwnsEffect = false;
    }
}
