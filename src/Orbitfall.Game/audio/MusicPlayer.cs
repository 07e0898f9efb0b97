using Orbitfall.Engine;
using TarnwickGames.Audio;

namespace GameCore.Audio;

/// <summary>
/// Plays the music loop on a source of its own, fading in when it starts. It follows the level's
/// sound switch (off stops it, on starts it again from the top), the global mute and the music
/// volume, and is ducked while a level's end screen is up.
/// </summary>
[Requires(typeof(SoundSource))]
public sealed class MusicPlayer : Component
{
    public const float FadeInSeconds = 2f;

    /// <summary>Share of its volume the music keeps while ducked.</summary>
    public const float DuckedLevel = 0.3f;

    /// <summary>Time to go down to the ducked level, or back up.</summary>
    public const float DuckSeconds = 0.6f;

    public float volume = SoundBank.MusicVolume;

    private SoundSource? _source;
    private SoundController? _switch;
    private bool _switchOn = true;
    private bool _ducked;
    private float _fade;
    private float _duck = 1f;

    /// <summary>The loop; the bank's music, from when it is ready, unless set.</summary>
    public AudioClip? clip;

    public SoundSource? Source => _source;
    public bool IsDucked => _ducked;

    protected override void OnCreate()
    {
        _source = GetComponent<SoundSource>();
        if (_source is not null)
            _source.Loop = true;
    }

    /// <summary>The switch of the scene now playing; the music keeps the last state it saw while no scene has one.</summary>
    public void Follow(SoundController? soundSwitch) => _switch = soundSwitch;

    public void Duck(bool ducked) => _ducked = ducked;

    protected override void OnUpdate(float deltaTime)
    {
        var source = _source;
        if (source is null)
            return;
        if (_switch.IsAlive())
            _switchOn = _switch!.isSoundEnabled;
        if (!_switchOn || AudioManager.IsMuted || AudioManager.MusicVolume <= 0f)
        {
            // As with the effects: off means nothing playing at all, not a silent voice.
            if (source.IsPlaying)
                source.Stop();
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        if (!source.IsPlaying)
        {
            clip ??= SoundBank.MusicIfReady;
            if (clip is null)
                return;
            source.Clip = clip;
            source.Volume = 0f;
            _fade = 0f;
            source.Play();
        }
        _fade = MathF.Min(1f, _fade + dt / FadeInSeconds);
        float duckTarget = _ducked ? DuckedLevel : 1f;
        float step = dt * (1f - DuckedLevel) / DuckSeconds;
        _duck = _duck < duckTarget ? MathF.Min(duckTarget, _duck + step) : MathF.Max(duckTarget, _duck - step);

        float v = volume * AudioManager.LevelFor(AudioBus.Music) * _fade * _fade * _duck;
        if (MathF.Abs(v - source.Volume) > 1e-4f)
            source.Volume = v;
    }
}
