using System.Collections;
using System.Numerics;
using Orbitfall.Engine;

namespace TarnwickGames.Audio;

/// <summary>
/// One sound: its clip, the part of it that plays, and how loud and at which pitch, with fixed
/// values, curves over the play, or a random pitch. It owns a pool of sound sources so that the
/// sound can overlap with itself without sources being made and destroyed on every play.
/// The asset lives for the whole run; its sources belong to the scene they were made in, and
/// <see cref="Initialize()"/> makes the pool anew. A sound that comes in bursts (a hit per bullet)
/// can be held to a few plays at once and a least gap between plays, so a volley is not a roar.
/// </summary>
public sealed class AudioAsset
{
    public const int InitialSources = 10;
    public const int GrowBy = 5;

    public AudioClip? clip;
    /// <summary>Length of the clip, seconds.</summary>
    public float originalDuration;
    /// <summary>How long one play lasts: when its source goes back to the pool, and the span of the curves.</summary>
    public float usedDuration;
    /// <summary>Start and end of the used part, as fractions of the clip; only the start is read.</summary>
    public Vector2 normalizedTime = new(0f, 1f);
    public bool useCurvedVolume;
    public float fixedVolume = 1f;
    public AnimationCurve? volumeCurve;
    public PitchPreference pitchPreference = PitchPreference.Fixed;
    public float fixedPitch = 1f;
    public AnimationCurve? pitchCurve;
    public float pitchRandomDifference;

    /// <summary>The volume under the global one that this sound answers to.</summary>
    public AudioBus bus = AudioBus.Effects;

    /// <summary>At most this many plays at once; a play beyond them is dropped. 0: no limit.</summary>
    public int maxVoices;

    /// <summary>Least unscaled game time, in seconds, from one play to the next; one closer is dropped. 0: none.</summary>
    public float minInterval;

    /// <summary>Where a random pitch comes from; the world's generator when none.</summary>
    public IRandom? random;

    private Queue<SoundSource> _pool = new();
    private readonly Stack<OnePlay> _idlePlays = new();
    private Transform? _parent;
    private WaitForMilliseconds? _wait;
    private double _lastPlayAt = double.NegativeInfinity;

    /// <summary>Sources made since the last <see cref="Initialize()"/>, idle or busy.</summary>
    public int SourceCount { get; private set; }

    /// <summary>Plays started and not yet over (each holds a source until its used duration has passed).</summary>
    public int PlayingCount { get; private set; }

    /// <summary>Live sources waiting in the pool (those of a scene that is gone do not count).</summary>
    public int IdleCount
    {
        get
        {
            int n = 0;
            foreach (var source in _pool)
            {
                if (source.IsAlive())
                    n++;
            }
            return n;
        }
    }

    /// <summary>A new empty pool whose sources go at the scene's root, then <see cref="InitialSources"/> of them.</summary>
    public void Initialize() => Initialize(null);

    /// <summary>
    /// A new empty pool whose sources go under <paramref name="parent"/>, then
    /// <see cref="InitialSources"/> of them, or <see cref="maxVoices"/> when the sound has a limit
    /// (it never needs more).
    /// </summary>
    public void Initialize(Transform? parent)
    {
        _pool = new Queue<SoundSource>();
        _parent = parent;
        SourceCount = 0;
        _lastPlayAt = double.NegativeInfinity;
        int count = maxVoices > 0 ? maxVoices : InitialSources;
        CreateSource(count);
        // A play for every source, and the wait, made now: the first plays in a level allocate nothing either.
        while (_idlePlays.Count + PlayingCount < count)
            _idlePlays.Push(new OnePlay(this));
        ReturnWait();
    }

    /// <summary>
    /// Plays the sound once on a source of its own; the rest of the play goes on by itself. A play
    /// that would pass <see cref="maxVoices"/> or come sooner than <see cref="minInterval"/> after
    /// the last one is dropped.
    /// </summary>
    public void Play()
    {
        var world = HostWorld;
        if (world is null)
            return;
        if (maxVoices > 0 && PlayingCount >= maxVoices)
            return;
        if (minInterval > 0f)
        {
            double now = world.Time.UnscaledTime;
            if (now - _lastPlayAt < minInterval)
                return;
            _lastPlayAt = now;
        }
        if (!_idlePlays.TryPop(out var play))
            play = new OnePlay(this);
        PlayingCount++;
        world.Routines.Start(play.Begin());
    }

    // The world of the host its sources hang under; one not given a host yet (a sound made on its
    // own, in tests) plays in the world this thread runs.
    private World? HostWorld => _parent?.SceneObject.World ?? World.Current;

    private void CreateSource(int count)
    {
        var world = HostWorld;
        if (world is null)
            return;
        for (int i = 0; i < count; i++)
        {
            var obj = world.CreateObject("One Shot Source", _parent);
            var source = obj.AddComponent<SoundSource>();
            SourceCount++;
            AddToPool(source);
        }
    }

    private SoundSource GetFromPool()
    {
        // Sources left from a scene that is gone are dropped, should a play come before the new
        // scene has made its pool.
        while (_pool.Count > 0 && !_pool.Peek().IsAlive())
            _pool.Dequeue();
        if (_pool.Count == 0)
            CreateSource(GrowBy);
        var source = _pool.Dequeue();
        source.SceneObject.SetActive(true);
        return source;
    }

    private void AddToPool(SoundSource source)
    {
        // A source that went with its scene is simply dropped.
        if (!source.IsAlive())
            return;
        _pool.Enqueue(source);
        source.SceneObject.SetActive(false);
    }

    private void SetSourceClip(SoundSource source)
    {
        source.Clip = clip;
        source.Time = originalDuration * normalizedTime.X;
    }

    private WaitForMilliseconds ReturnWait()
    {
        long ms = (long)(usedDuration * 1000f);
        if (_wait is null || _wait.Milliseconds != ms)
            _wait = new WaitForMilliseconds(ms);
        return _wait;
    }

    /// <summary>
    /// One play, kept and reused so that a shot allocates nothing: the routine, its source and the
    /// curve callbacks live here.
    /// </summary>
    private sealed class OnePlay : IEnumerator
    {
        private readonly AudioAsset _asset;
        private int _step = 2;
        private readonly Action<float> _onVolume;
        private readonly Action<float> _onPitch;
        private SoundSource? _source;

        public OnePlay(AudioAsset asset)
        {
            _asset = asset;
            _onVolume = t =>
            {
                if (_source is not null && _asset.volumeCurve is not null)
                    _source.Volume = _asset.volumeCurve.Evaluate(t) * AudioManager.LevelFor(_asset.bus);
            };
            _onPitch = t =>
            {
                if (_source is not null && _asset.pitchCurve is not null)
                    _source.Pitch = _asset.pitchCurve.Evaluate(t);
            };
        }

        public object? Current { get; private set; }

        /// <summary>Ready to run again from the top.</summary>
        public OnePlay Begin()
        {
            _step = 0;
            Current = null;
            return this;
        }

        // Written out by hand rather than with yield, which would allocate an iterator per play.
        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                // Muted, or its own volume turned all the way down: no source is taken.
                if (AudioManager.IsMuted || BusVolume(_asset.bus) <= 0f)
                    return Finish();
                var source = _asset.GetFromPool();
                _source = source;
                _asset.SetSourceClip(source);
                SetVolume(source);
                SetPitch(source);
                source.Play();
                Current = _asset.ReturnWait();
                return true;
            }
            if (_step == 1 && _source is not null)
                _asset.AddToPool(_source);
            return Finish();
        }

        public void Reset() => Begin();

        private static float BusVolume(AudioBus bus) => bus == AudioBus.Music ? AudioManager.MusicVolume : AudioManager.EffectsVolume;

        private bool Finish()
        {
            if (_step != 2)
            {
                _step = 2;
                _source = null;
                Current = null;
                _asset.PlayingCount--;
                _asset._idlePlays.Push(this);
            }
            return false;
        }

        private void SetVolume(SoundSource source)
        {
            var a = _asset;
            if (a.useCurvedVolume && a.volumeCurve is not null)
            {
                source.Volume = a.volumeCurve.Evaluate(0f) * AudioManager.LevelFor(a.bus);
                source.World.Tweens.Float(0f, 1f, a.usedDuration, _onVolume).SetEase(Ease.Linear).SetLink(source.SceneObject);
            }
            else
            {
                source.Volume = a.fixedVolume * AudioManager.LevelFor(a.bus);
            }
        }

        private void SetPitch(SoundSource source)
        {
            var a = _asset;
            switch (a.pitchPreference)
            {
                case PitchPreference.Fixed:
                    source.Pitch = a.fixedPitch;
                    break;
                case PitchPreference.Curve when a.pitchCurve is not null:
                    source.Pitch = a.pitchCurve.Evaluate(0f);
                    source.World.Tweens.Float(0f, 1f, a.usedDuration, _onPitch).SetEase(Ease.Linear).SetLink(source.SceneObject);
                    break;
                case PitchPreference.Random:
                    source.Pitch = a.fixedPitch + (a.random ?? source.World.Random).Range(-a.pitchRandomDifference, a.pitchRandomDifference);
                    break;
            }
        }
    }
}
