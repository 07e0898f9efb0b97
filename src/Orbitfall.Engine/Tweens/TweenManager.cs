using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// Runs the world's tweens, advanced once per frame by the frame loop (after routines). Timing:
/// <list type="bullet">
/// <item>A tween made during a frame first advances in the next <see cref="World.Step"/>; each step
/// then advances it by that frame's scaled time, or unscaled time when it is set so.</item>
/// <item>Its delay is used up first and what is left of that frame passes into the tween; only then
/// does it read its start value (unless it was given one with From).</item>
/// <item>When its time reaches the duration (within a hair, so summed float frame lengths do not
/// miss by one frame) the loop ends on exactly its end value. Time past the end carries into the
/// next loop, which shows from the following step.</item>
/// <item>OnUpdate runs after every step's write; OnComplete after the final step of a finite tween.</item>
/// </list>
/// Tweens are pooled and advancing them allocates nothing. Callbacks may start and kill tweens:
/// new ones wait for the next frame.
/// </summary>
public sealed class TweenManager
{
    // Slack for comparing a sum of float frame lengths with a duration; relative for long tweens.
    private const double Tolerance = 1e-6;
    private const float DegreesToRadians = MathF.PI / 180f;

    private readonly World _world;
    // Made up front, so the busiest moment of a level (hits, sparkles, numbers) does not grow the
    // pool in play.
    private const int ReadyTweens = 256;

    private readonly List<Tween> _tweens = new(ReadyTweens);
    private readonly Stack<Tween> _pool = new(ReadyTweens);
    private int _deadCount;
    private int _iterating;

    internal TweenManager(World world)
    {
        _world = world;
        for (int i = 0; i < ReadyTweens; i++)
            _pool.Push(new Tween());
    }

    /// <summary>Tweens running or waiting out their delay (link-stopped ones excluded).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].IsLive)
                    n++;
            }
            return n;
        }
    }

    public TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Float, duration);
        t.FloatGetter = getter;
        t.FloatSetter = setter;
        t.End = new Vector4(end, 0f, 0f, 0f);
        return new TweenHandle(this, t);
    }

    public TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Vector2, duration);
        t.Vector2Getter = getter;
        t.Vector2Setter = setter;
        t.End = new Vector4(end, 0f, 0f);
        return new TweenHandle(this, t);
    }

    public TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Vector3, duration);
        t.Vector3Getter = getter;
        t.Vector3Setter = setter;
        t.End = new Vector4(end, 0f);
        return new TweenHandle(this, t);
    }

    public TweenHandle To(Func<Color4> getter, Action<Color4> setter, Color4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Color, duration);
        t.ColorGetter = getter;
        t.ColorSetter = setter;
        t.End = end.ToVector4();
        return new TweenHandle(this, t);
    }

    /// <summary>
    /// A value running from <paramref name="from"/> to <paramref name="to"/>, handed to
    /// <paramref name="onValue"/> on each step (the first call comes with the first step).
    /// </summary>
    public TweenHandle Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var t = Create(TweenKind.Float, duration);
        t.FloatSetter = onValue;
        t.Start = new Vector4(from, 0f, 0f, 0f);
        t.HasFrom = true;
        t.End = new Vector4(to, 0f, 0f, 0f);
        return new TweenHandle(this, t);
    }

    /// <summary>True if a tween whose target is <paramref name="target"/> is running or waiting out its delay.</summary>
    public bool IsTweening(object? target)
    {
        if (target is null)
            return false;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsLive && ReferenceEquals(t.Target, target))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Kills every tween whose target is <paramref name="target"/> and returns how many. With
    /// <paramref name="complete"/> each jumps to its end and completes (see <see cref="TweenHandle.Kill"/>);
    /// tweens that those completion callbacks start are left running.
    /// </summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null)
            return 0;
        int killed = 0;
        int n = _tweens.Count;
        _iterating++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (!t.IsLive || !ReferenceEquals(t.Target, target))
                    continue;
                Kill(t, complete);
                killed++;
            }
        }
        finally
        {
            _iterating--;
        }
        return killed;
    }

    internal TweenHandle ToTransform(Transform transform, TweenKind kind, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!transform.IsAlive())
            return default;
        var t = Create(kind, duration);
        t.Transform = transform;
        t.End = new Vector4(end, 0f);
        t.Target = transform;
        t.Link = transform.SceneObject;
        return new TweenHandle(this, t);
    }

    internal TweenHandle Shake(Transform transform, float duration, Vector3 strength, int vibrato, float randomness,
        bool snapping, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!transform.IsAlive())
            return default;
        var t = Create(TweenKind.Shake, duration);
        t.Transform = transform;
        t.Target = transform;
        t.Link = transform.SceneObject;
        t.ShakeStrength = strength;
        t.ShakeVibrato = vibrato;
        t.ShakeRandomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 0f;
        t.ShakeSnapping = snapping;
        t.ShakeFadeOut = fadeOut;
        return new TweenHandle(this, t);
    }

    private Tween Create(TweenKind kind, float duration)
    {
        // Between frames, dead tweens are reclaimed only when it pays; during a pass the list must not move.
        if (_iterating == 0 && _pool.Count == 0 && _deadCount > 0 && _deadCount * 4 >= _tweens.Count)
            Compact();
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Alive = true;
        t.Kind = kind;
        t.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        t.CreatedFrame = _world.Time.FrameCount;
        _tweens.Add(t);
        return t;
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        int frame = _world.Time.FrameCount;
        // Tweens started by callbacks during this pass land past n and wait for the next frame.
        int n = _tweens.Count;
        _iterating++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (!t.Alive || t.CreatedFrame >= frame)
                    continue;
                if (t.Link is not null && t.Link.IsDestroyed)
                {
                    Release(t); // no completion, no last write
                    continue;
                }
                int version = t.Version;
                var target = t.Target;
                var kind = t.Kind;
                try
                {
                    Step(t, t.Unscaled ? unscaledDelta : scaledDelta);
                }
                catch (Exception e)
                {
                    Report(target, kind, e);
                    if (t.Version == version)
                        Release(t);
                }
            }
        }
        finally
        {
            _iterating--;
        }
        if (_deadCount > 0)
            Compact();
    }

    private void Step(Tween t, float delta)
    {
        int version = t.Version;
        double dt = delta;
        if (!t.Begun)
        {
            if (t.DelayLeft > 0)
            {
                t.DelayLeft -= dt;
                if (t.DelayLeft > Tolerance)
                    return;
                dt = t.DelayLeft < 0 ? -t.DelayLeft : 0;
                t.DelayLeft = 0;
            }
            Begin(t);
            if (t.Version != version)
                return;
        }

        double duration = t.Duration;
        bool finished = false;
        float position;
        if (duration <= 0)
        {
            // Zero length: a finite tween plays all its loops at once; an endless one a loop per step.
            t.LoopsDone = t.Loops < 0 ? (t.LoopsDone + 1) & 1 : t.Loops;
            finished = t.Loops >= 0;
            position = LoopEndPosition(t, t.LoopsDone - 1);
        }
        else
        {
            t.Elapsed += dt;
            double slack = Tolerance * Math.Max(1.0, duration);
            if (t.Elapsed >= duration - slack)
            {
                double ended = Math.Max(1.0, Math.Floor((t.Elapsed + slack) / duration));
                if (t.Loops >= 0)
                    ended = Math.Min(ended, t.Loops - t.LoopsDone);
                else
                    ended = Math.Min(ended, 1e6);
                t.LoopsDone += (int)ended;
                t.Elapsed -= ended * duration;
                if (t.Elapsed < 0 || t.Elapsed >= duration)
                    t.Elapsed = 0;
                finished = t.Loops >= 0 && t.LoopsDone >= t.Loops;
                position = LoopEndPosition(t, t.LoopsDone - 1);
                if (t.Loops < 0)
                    t.LoopsDone &= 1; // only its parity matters to an endless tween
            }
            else
            {
                float p = (float)(t.Elapsed / duration);
                position = IsBackward(t, t.LoopsDone) ? 1f - p : p;
            }
        }

        Write(t, position);
        if (t.Version != version)
            return;
        t.OnUpdate?.Invoke();
        if (t.Version != version)
            return;
        if (finished)
            Finish(t);
    }

    private static bool IsBackward(Tween t, int loop) => t.LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private static float LoopEndPosition(Tween t, int loop) => IsBackward(t, loop) ? 0f : 1f;

    // Where a tween would have come to rest: an endless one at its end value.
    private static float FinalPosition(Tween t) => t.Loops < 0 ? 1f : LoopEndPosition(t, t.Loops - 1);

    internal void Kill(Tween t, bool complete)
    {
        if (!t.IsLive)
            return;
        if (!complete)
        {
            Release(t);
            return;
        }
        int version = t.Version;
        try
        {
            if (!t.Begun)
            {
                Begin(t);
                if (t.Version != version)
                    return;
            }
            Write(t, FinalPosition(t));
        }
        catch (Exception e)
        {
            if (t.Version == version)
            {
                Report(t.Target, t.Kind, e);
                Release(t);
            }
            return;
        }
        if (t.Version == version)
            Finish(t);
    }

    internal static void ApplyFrom(Tween t, Vector4 value, TweenKind given)
    {
        bool fits = t.Kind switch
        {
            TweenKind.Float => given == TweenKind.Float,
            TweenKind.Vector2 => given is TweenKind.Float or TweenKind.Vector2,
            TweenKind.Vector3 or TweenKind.LocalPosition or TweenKind.Position or TweenKind.LocalScale =>
                given is TweenKind.Float or TweenKind.Vector3,
            TweenKind.Color => given == TweenKind.Color,
            _ => false,
        };
        if (!fits)
        {
            throw new InvalidOperationException(t.Kind == TweenKind.Shake
                ? "A shake starts from the position it has; it takes no From value."
                : $"From({given}) does not fit a {t.Kind} tween.");
        }
        t.Start = value;
        t.HasFrom = true;
        SetValue(t, value);
    }

    private void Begin(Tween t)
    {
        t.Begun = true;
        if (t.Kind == TweenKind.Shake)
        {
            t.Start = new Vector4(t.Transform!.LocalPosition, 0f);
            BuildShakePath(t);
            return;
        }
        if (!t.HasFrom)
            t.Start = Read(t);
    }

    private static Vector4 Read(Tween t) => t.Kind switch
    {
        TweenKind.Float => new Vector4(t.FloatGetter!(), 0f, 0f, 0f),
        TweenKind.Vector2 => new Vector4(t.Vector2Getter!(), 0f, 0f),
        TweenKind.Vector3 => new Vector4(t.Vector3Getter!(), 0f),
        TweenKind.Color => t.ColorGetter!().ToVector4(),
        TweenKind.LocalPosition => new Vector4(t.Transform!.LocalPosition, 0f),
        TweenKind.Position => new Vector4(t.Transform!.Position, 0f),
        TweenKind.LocalScale => new Vector4(t.Transform!.LocalScale, 0f),
        _ => new Vector4(t.Transform!.LocalPosition, 0f),
    };

    private static void Write(Tween t, float position)
    {
        if (t.Kind == TweenKind.Shake)
        {
            WriteShake(t, position);
            return;
        }
        float e = Easing.Evaluate(t.Ease, position);
        // This form lands exactly on Start at e = 0 and on End at e = 1.
        SetValue(t, t.Start * (1f - e) + t.End * e);
    }

    private static void SetValue(Tween t, Vector4 v)
    {
        switch (t.Kind)
        {
            case TweenKind.Float:
                t.FloatSetter!(v.X);
                break;
            case TweenKind.Vector2:
                t.Vector2Setter!(new Vector2(v.X, v.Y));
                break;
            case TweenKind.Vector3:
                t.Vector3Setter!(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenKind.Color:
                t.ColorSetter!(new Color4(v.X, v.Y, v.Z, v.W));
                break;
            case TweenKind.Position:
                t.Transform!.Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalScale:
                t.Transform!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            default: // local position, shake
                t.Transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
        }
    }

    // The shake's motion. Over its duration the object visits k = round(vibrato × duration) offsets
    // (at least one) from its start position, one per equal slice of time, and then goes back:
    //   start → o1 → o2 → … → ok → start,
    // easing across each slice with the tween's ease (out-quad unless set), so every slice is a quick
    // jerk that settles. o1 points in a random direction; each later direction lies within `randomness`
    // degrees of the opposite of the one before, so the object kicks back and forth instead of
    // drifting. Directions are unit vectors in the x-y plane when strength.Z is 0 (the playfield), in
    // space otherwise; an offset is its direction times strength (per axis) times a fade that, with
    // fadeOut, falls from 1 at o1 to 1/k at ok. Snapping rounds the applied offset to whole units.
    // The path is drawn when the shake starts (after any delay), around the local position the object
    // has then; a yoyo loop walks the same path backwards, a restart loop walks it again. Each loop
    // starts and ends exactly at the start position.
    private void BuildShakePath(Tween t)
    {
        int k = Math.Max(1, (int)MathF.Round(t.ShakeVibrato * t.Duration));
        int length = k + 2;
        if (t.ShakePath is null || t.ShakePath.Length < length)
            t.ShakePath = new Vector3[length];
        var path = t.ShakePath;
        t.ShakePathLength = length;
        path[0] = Vector3.Zero;
        path[length - 1] = Vector3.Zero;

        IRandom random = _world.Random;
        float maxAngle = t.ShakeRandomness * DegreesToRadians;
        var strength = t.ShakeStrength;
        bool planar = strength.Z == 0f;
        Vector3 direction;
        if (planar)
        {
            float a = random.Range(0f, 2f * MathF.PI);
            direction = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        }
        else
        {
            var p = random.InsideUnitSphere();
            direction = p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : Vector3.UnitX;
        }
        for (int i = 1; i <= k; i++)
        {
            if (i > 1)
                direction = planar ? TurnInPlane(-direction, random.Range(-maxAngle, maxAngle)) : InCone(-direction, maxAngle, random);
            float fade = t.ShakeFadeOut ? (float)(k + 1 - i) / k : 1f;
            path[i] = direction * strength * fade;
        }
    }

    private static Vector3 TurnInPlane(Vector3 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, 0f);
    }

    // A unit vector at most maxAngle from the unit vector axis, spread evenly over that cap.
    private static Vector3 InCone(Vector3 axis, float maxAngle, IRandom random)
    {
        float cos = random.Range(MathF.Cos(maxAngle), 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = random.Range(0f, 2f * MathF.PI);
        var helper = MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var w = Vector3.Cross(axis, u);
        return Vector3.Normalize(axis * cos + (u * MathF.Cos(phi) + w * MathF.Sin(phi)) * sin);
    }

    private static void WriteShake(Tween t, float position)
    {
        var start = new Vector3(t.Start.X, t.Start.Y, t.Start.Z);
        var transform = t.Transform!;
        if (position <= 0f || position >= 1f || t.ShakePath is null)
        {
            transform.LocalPosition = start;
            return;
        }
        int segments = t.ShakePathLength - 1;
        float s = position * segments;
        int j = Math.Min((int)s, segments - 1);
        float e = Easing.Evaluate(t.Ease, s - j);
        var path = t.ShakePath;
        var offset = path[j] * (1f - e) + path[j + 1] * e;
        if (t.ShakeSnapping)
            offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        transform.LocalPosition = start + offset;
    }

    private void Finish(Tween t)
    {
        var onComplete = t.OnComplete;
        var target = t.Target;
        var kind = t.Kind;
        Release(t); // ended before its callback runs, so the callback sees it gone and may start another
        if (onComplete is null)
            return;
        try
        {
            onComplete();
        }
        catch (Exception e)
        {
            Report(target, kind, e);
        }
    }

    private void Release(Tween t)
    {
        t.Alive = false;
        t.Version++;
        t.Clear();
        _deadCount++;
    }

    // Drops ended tweens from the list, keeping the rest in creation order, and pools them.
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.Alive)
                _tweens[write++] = t;
            else
                _pool.Push(t);
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
        _deadCount = 0;
    }

    private void Report(object? target, TweenKind kind, Exception e)
    {
        string on = target switch
        {
            Transform tr => $"'{tr.Name}'",
            Component c => $"'{c.Name}'",
            EngineObject o => $"'{o.Name}'",
            null => "no target",
            _ => target.GetType().Name,
        };
        _world.Log.Error($"A {kind} tween on {on} threw {e.GetType().Name}: {e.Message}; it was stopped.");
    }
}
