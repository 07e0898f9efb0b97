namespace Orbitfall.Engine;

/// <summary>
/// Plays a clip through world.Audio. The engine keeps the playback position and playing state
/// itself, on unscaled time (pausing the game does not pause sound), so they read the same with or
/// without a real backend. A source stops when it is deactivated.
/// </summary>
public sealed class SoundSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _time;
    private bool _playing;
    private IAudioVoice? _voice;

    public AudioClip? Clip { get; set; }

    /// <summary>Clamped to [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_voice is not null)
                _voice.Volume = _volume;
        }
    }

    /// <summary>Playback-rate factor, 1 normal; negative values are taken as 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value > 0f && float.IsFinite(value) ? value : 0f;
            if (_voice is not null)
                _voice.Pitch = _pitch;
        }
    }

    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>Playback position in clip seconds; setting it while playing restarts the sound there.</summary>
    public new float Time
    {
        get => _time;
        set
        {
            float length = Clip?.Length ?? 0f;
            _time = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            if (_playing)
                StartVoice();
        }
    }

    /// <summary>
    /// Plays from <see cref="Time"/> (0 unless set); while already playing, restarts from 0. Does
    /// nothing without a clip or while the source is not active and enabled.
    /// </summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
            return;
        if (_playing)
            _time = 0f;
        _playing = true;
        StartVoice();
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        _playing = false;
        _time = 0f;
        StopVoice();
    }

    private void StartVoice()
    {
        StopVoice();
        _voice = World.Audio.Play(Clip!, _volume, _pitch, _time, Loop);
    }

    private void StopVoice()
    {
        var v = _voice;
        _voice = null;
        v?.Stop();
    }

    protected internal override void OnActivate()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDeactivate() => Stop();

    protected internal override void OnUpdate(float deltaTime)
    {
        if (!_playing)
            return;
        var clip = Clip;
        if (clip is null)
        {
            Stop();
            return;
        }
        _time += World.Time.UnscaledDeltaTime * _pitch;
        float length = clip.Length;
        if (_time < length)
            return;
        if (Loop && length > 0f)
            _time %= length;
        else
            Stop();
    }

    protected internal override void OnCopied(Component original)
    {
        // The original's voice is not the copy's to control.
        _voice = null;
        _playing = false;
        _time = 0f;
    }
}
