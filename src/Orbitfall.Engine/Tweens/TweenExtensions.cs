using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// Tweens on a transform. Each has the transform as its target (for IsTweening and Kill) and is
/// linked to its scene object, so destroying the object stops it. On a destroyed transform they
/// start nothing and return a stale handle.
/// </summary>
public static class TweenExtensions
{
    public static TweenHandle TweenLocalScale(this Transform transform, Vector3 end, float duration) =>
        transform.SceneObject.World.Tweens.ToTransform(transform, TweenKind.LocalScale, end, duration);

    /// <summary>Local scale to <paramref name="end"/> on every axis.</summary>
    public static TweenHandle TweenScale(this Transform transform, float end, float duration) =>
        transform.SceneObject.World.Tweens.ToTransform(transform, TweenKind.LocalScale, new Vector3(end), duration);

    public static TweenHandle TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        transform.SceneObject.World.Tweens.ToTransform(transform, TweenKind.LocalPosition, end, duration);

    /// <summary>World position; the start is read in world space too.</summary>
    public static TweenHandle TweenPosition(this Transform transform, Vector3 end, float duration) =>
        transform.SceneObject.World.Tweens.ToTransform(transform, TweenKind.Position, end, duration);

    /// <summary>
    /// Shakes the local position around where it is when the shake starts: about
    /// <paramref name="vibrato"/> kicks a second, each within <paramref name="randomness"/> degrees of
    /// the opposite of the last, up to <paramref name="strength"/> per axis, shrinking toward the end
    /// when <paramref name="fadeOut"/>; it ends exactly where it started. Loops (yoyo or restart)
    /// replay the same path.
    /// </summary>
    public static TweenHandle ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        transform.SceneObject.World.Tweens.Shake(transform, duration, strength, vibrato, randomness, snapping, fadeOut);
}
