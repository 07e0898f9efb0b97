using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>A shape the physics queries find while the collider is active.</summary>
public abstract class Collider : Component
{
    private bool _registered;
    private int _layer;

    /// <summary>Offset of the shape's centre in the object's local space (so it follows the object's rotation and scale).</summary>
    public Vector3 Center { get; set; }

    /// <summary>Layer 0 to 31, matched against a query's layer mask.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Whether the shape touches or overlaps a sphere given in world space.</summary>
    public abstract bool OverlapsSphere(Vector3 center, float radius);

    protected internal sealed override void OnActivate()
    {
        if (_registered)
            return;
        World.Physics.Colliders.Add(this, 0);
        _registered = true;
    }

    protected internal sealed override void OnDeactivate()
    {
        if (!_registered)
            return;
        World.Physics.Colliders.Remove(this);
        _registered = false;
    }

    protected internal override void OnCopied(Component original) => _registered = false;
}
