namespace Orbitfall.Engine;

/// <summary>What a tween writes to. Transform kinds go straight to the transform, with no delegates.</summary>
internal enum TweenKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    LocalPosition,
    Position,
    LocalScale,
    Shake,
}
