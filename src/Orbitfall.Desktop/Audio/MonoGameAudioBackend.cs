using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework.Audio;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Audio;

/// <summary>
/// The engine's sounds through MonoGame (OpenAL). Each clip becomes a sound effect once, straight
/// from its 16-bit samples, and is cached; a start position cuts the clip's samples into an effect
/// of its own, freed when that voice ends. Instances are reused per effect and voices are reused once their owner has let go,
/// so steady play allocates nothing.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly List<MonoGameVoice> _playing = new();
    private readonly Stack<MonoGameVoice> _freeVoices = new();
    private readonly Stopwatch _sinceOpen;
    private readonly Action<string>? _playLog;
    private bool _disposed;

    private MonoGameAudioBackend(Stopwatch sinceOpen, Action<string>? playLog)
    {
        _sinceOpen = sinceOpen;
        _playLog = playLog;
    }

    /// <summary>
    /// A backend when the machine can play sound, else the engine's silent one. Audio opens lazily
    /// at the first sound effect, so a tiny silent one is made here to find out, once. With
    /// <paramref name="playLog"/>, every sound started is reported to it with its time since the
    /// device opened, which is also where it lies in a recording of the device's output.
    /// </summary>
    public static IAudioBackend Create(ILog log, Action<string>? playLog = null)
    {
        try
        {
            using var probe = new SoundEffect(new byte[256], 22050, AudioChannels.Mono);
            var sinceOpen = Stopwatch.StartNew();
            log.Info("audio: playing through OpenAL");
            return new MonoGameAudioBackend(sinceOpen, playLog);
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or InvalidOperationException or TypeInitializationException)
        {
            log.Info($"No audio output ({e.GetType().Name}: {e.Message}); running silent.");
            return NullAudioBackend.Instance;
        }
    }

    public int PlayingCount => _playing.Count;

    // Made with each prepared effect: instances ready for that many of it at once, and room in
    // its free list for more, so sounds overlapping in a busy moment of play make nothing.
    internal const int PreparedInstances = 8;
    private const int FreeListRoom = 16;

    /// <summary>Turns a clip into its sound effect now rather than at its first play, which then neither waits nor allocates.</summary>
    public void Prepare(AudioClip clip)
    {
        if (_disposed || clip.SampleCount == 0 || _effects.ContainsKey(clip))
            return;
        var effect = ToSoundEffect(clip, 0);
        _effects[clip] = effect;
        var free = new Stack<SoundEffectInstance>(FreeListRoom);
        for (int i = 0; i < PreparedInstances; i++)
            free.Push(effect.CreateInstance());
        _free[effect] = free;
    }

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, float startSeconds, bool loop)
    {
        if (_disposed || clip.SampleCount == 0)
            return null;
        int start = StartSample(clip, startSeconds);
        if (start >= clip.SampleCount)
            return null;

        SoundEffect effect;
        bool owned;
        if (start == 0)
        {
            if (!_effects.TryGetValue(clip, out effect!))
            {
                effect = ToSoundEffect(clip, 0);
                _effects[clip] = effect;
            }
            owned = false;
        }
        else
        {
            effect = ToSoundEffect(clip, start);
            owned = true;
        }

        var instance = Rent(effect, owned);
        instance.IsLooped = loop;
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        instance.Pitch = PitchToOctaves(pitch);
        instance.Play();
        var voice = _freeVoices.Count > 0 ? _freeVoices.Pop() : new MonoGameVoice(this);
        voice.Attach(instance, effect, owned, pitch);
        _playing.Add(voice);
        _playLog?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"sound: {clip.Name} t={_sinceOpen.Elapsed.TotalSeconds:F3} pitch={pitch:F3} volume={volume:F3}"));
        return voice;
    }

    /// <summary>Returns finished voices' instances to the pool and frees cut effects. The host calls it once a frame.</summary>
    public void Update()
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var v = _playing[i];
            if (v.IsPlaying)
                continue;
            _playing.RemoveAt(i);
            Release(v);
        }
    }

    /// <summary>
    /// The engine's pitch is a playback-rate factor (2 = an octave up); MonoGame takes octaves in
    /// [-1, 1]. Rates beyond half or double speed are clamped; 0 or less plays an octave down.
    /// </summary>
    public static float PitchToOctaves(float rate)
    {
        if (!(rate > 0f) || !float.IsFinite(rate))
            return rate == float.PositiveInfinity ? 1f : -1f;
        return Math.Clamp(MathF.Log2(rate), -1f, 1f);
    }

    /// <summary>First sample to play for a start time, on whole samples.</summary>
    public static int StartSample(AudioClip clip, float startSeconds)
    {
        if (!(startSeconds > 0f) || !float.IsFinite(startSeconds))
            return 0;
        double s = Math.Floor(startSeconds * (double)clip.SampleRate);
        return s >= clip.SampleCount ? clip.SampleCount : (int)s;
    }

    private static SoundEffect ToSoundEffect(AudioClip clip, int start) =>
        start == 0
            ? new SoundEffect(clip.Pcm, clip.SampleRate, AudioChannels.Mono)
            : new SoundEffect(clip.Pcm, start * 2, clip.Pcm.Length - start * 2, clip.SampleRate, AudioChannels.Mono, 0, 0);

    private SoundEffectInstance Rent(SoundEffect effect, bool owned)
    {
        if (!owned && _free.TryGetValue(effect, out var stack) && stack.Count > 0)
            return stack.Pop();
        return effect.CreateInstance();
    }

    // The sound has ended: its instance goes back (or with a cut effect, away); the voice follows
    // once its owner has let go of it too.
    private void Release(MonoGameVoice v)
    {
        var instance = v.Instance!;
        var effect = v.Effect!;
        bool owned = v.OwnsEffect;
        v.Detach();
        if (owned)
        {
            instance.Dispose();
            effect.Dispose();
        }
        else
        {
            if (!_free.TryGetValue(effect, out var stack))
            {
                stack = new Stack<SoundEffectInstance>(FreeListRoom);
                _free[effect] = stack;
            }
            stack.Push(instance);
        }
        if (v.Released)
            ReturnVoice(v);
    }

    /// <summary>A voice that is silent and let go of by its owner: free for the next sound.</summary>
    internal void ReturnVoice(MonoGameVoice v)
    {
        if (!_disposed)
            _freeVoices.Push(v);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var v in _playing)
        {
            var instance = v.Instance!;
            var effect = v.Effect!;
            bool owned = v.OwnsEffect;
            instance.Stop();
            v.Detach();
            instance.Dispose();
            if (owned)
                effect.Dispose();
        }
        _playing.Clear();
        _freeVoices.Clear();
        foreach (var stack in _free.Values)
        {
            foreach (var i in stack)
                i.Dispose();
        }
        _free.Clear();
        foreach (var e in _effects.Values)
            e.Dispose();
        _effects.Clear();
    }
}
