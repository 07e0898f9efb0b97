using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// Refers to one started tween and sets it up fluently. Tweens are pooled: once this tween has ended
/// (completed, killed or stopped by its link) the handle is stale, every call on it does nothing and
/// <see cref="IsActive"/> is false, even after the pooled object runs another tween.
/// </summary>
public readonly struct TweenHandle
{
    internal readonly Tween? Tween;
    internal readonly int Version;
    internal readonly TweenManager? Manager;

    internal TweenHandle(TweenManager manager, Tween tween)
    {
        Manager = manager;
        Tween = tween;
        Version = tween.Version;
    }

    /// <summary>Running or still in its delay.</summary>
    public bool IsActive => Tween is not null && Tween.Version == Version && Tween.IsLive;

    // The tween, when this handle still refers to it.
    private Tween? Live => IsActive ? Tween : null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t)
            t.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (of the tween's own time, scaled or not) before it starts and reads its start value. Ignored once it has started.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } t && !t.Begun)
            t.DelayLeft = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> loops in all; -1 (any negative) loops until killed. 0 counts as 1.</summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Live is { } t)
        {
            t.Loops = count < 0 ? -1 : Math.Max(1, count);
            t.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs after the final step of a finite tween (or on <c>Kill(complete: true)</c>); never for killed or link-stopped ones. Replaces an earlier callback.</summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Live is { } t)
            t.OnComplete = action;
        return this;
    }

    /// <summary>Runs after each step has written the value. Replaces an earlier callback.</summary>
    public TweenHandle OnUpdate(Action? action)
    {
        if (Live is { } t)
            t.OnUpdate = action;
        return this;
    }

    /// <summary>The object <see cref="TweenManager.IsTweening"/> and <see cref="TweenManager.Kill(object?, bool)"/> find this tween by.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Live is { } t)
            t.Target = target;
        return this;
    }

    /// <summary>Binds the tween to an object's life: once the object is destroyed the tween stops, without completing and without writing again.</summary>
    public TweenHandle SetLink(SceneObject? obj)
    {
        if (Live is { } t)
            t.Link = obj;
        return this;
    }

    /// <summary>Advances on unscaled time, so it moves while the time scale is 0 (pause menus).</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        if (Live is { } t)
            t.Unscaled = unscaled;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and writes it at once. On a vector or scale tween it means the same value on every axis.</summary>
    public TweenHandle From(float value)
    {
        if (Live is { } t)
            TweenManager.ApplyFrom(t, new Vector4(value), TweenKind.Float);
        return this;
    }

    public TweenHandle From(Vector2 value)
    {
        if (Live is { } t)
            TweenManager.ApplyFrom(t, new Vector4(value, 0f, 0f), TweenKind.Vector2);
        return this;
    }

    public TweenHandle From(Vector3 value)
    {
        if (Live is { } t)
            TweenManager.ApplyFrom(t, new Vector4(value, 0f), TweenKind.Vector3);
        return this;
    }

    public TweenHandle From(Color4 value)
    {
        if (Live is { } t)
            TweenManager.ApplyFrom(t, value.ToVector4(), TweenKind.Color);
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to where it would have ended
    /// (the end value; the start value for a yoyo with an even loop count; the start position for a
    /// shake) and runs its completion callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } t)
            Manager!.Kill(t, complete);
    }
}
