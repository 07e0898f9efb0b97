using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// One pooled tween: plain fields only, so advancing it allocates nothing. Values of every kind are
/// held as a Vector4 (a float in X, a Vector2 in XY, a Vector3 in XYZ, a colour in XYZW).
/// </summary>
internal sealed class Tween
{
    // Bumped whenever the tween ends, so handles taken before read as stale.
    public int Version;
    public bool Alive;

    public TweenKind Kind;
    public Func<float>? FloatGetter;
    public Action<float>? FloatSetter;
    public Func<Vector2>? Vector2Getter;
    public Action<Vector2>? Vector2Setter;
    public Func<Vector3>? Vector3Getter;
    public Action<Vector3>? Vector3Setter;
    public Func<Color4>? ColorGetter;
    public Action<Color4>? ColorSetter;
    public Transform? Transform;

    public Vector4 Start;
    public Vector4 End;
    public bool HasFrom;
    public bool Begun;

    public float Duration;
    public double DelayLeft;
    // Time into the current loop; double so a long run of float frame lengths sums without drift.
    public double Elapsed;
    public int Loops = 1;      // negative: endless
    public int LoopsDone;
    public LoopType LoopType;
    public Ease Ease = Ease.OutQuad;
    public bool Unscaled;
    public int CreatedFrame;

    public Action? OnComplete;
    public Action? OnUpdate;
    public object? Target;
    public SceneObject? Link;

    // Shake: offsets from the start position; the first and last are zero.
    public Vector3[]? ShakePath;
    public int ShakePathLength;
    public Vector3 ShakeStrength;
    public int ShakeVibrato;
    public float ShakeRandomness;
    public bool ShakeSnapping;
    public bool ShakeFadeOut;

    /// <summary>Running or delayed, and its link (if any) not destroyed.</summary>
    public bool IsLive => Alive && (Link is null || !Link.IsDestroyed);

    /// <summary>Back to defaults, dropping every reference so a pooled tween holds nothing alive.</summary>
    public void Clear()
    {
        Kind = TweenKind.Float;
        FloatGetter = null;
        FloatSetter = null;
        Vector2Getter = null;
        Vector2Setter = null;
        Vector3Getter = null;
        Vector3Setter = null;
        ColorGetter = null;
        ColorSetter = null;
        Transform = null;
        Start = default;
        End = default;
        HasFrom = false;
        Begun = false;
        Duration = 0f;
        DelayLeft = 0;
        Elapsed = 0;
        Loops = 1;
        LoopsDone = 0;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        Unscaled = false;
        CreatedFrame = 0;
        OnComplete = null;
        OnUpdate = null;
        Target = null;
        Link = null;
        ShakePathLength = 0;
        ShakeStrength = default;
        ShakeVibrato = 0;
        ShakeRandomness = 0f;
        ShakeSnapping = false;
        ShakeFadeOut = false;
        // ShakePath is kept: a later shake reuses the array.
    }
}
