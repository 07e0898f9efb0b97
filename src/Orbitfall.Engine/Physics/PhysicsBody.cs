using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>Moves its object by <see cref="Velocity"/> in every physics step while active.</summary>
public sealed class PhysicsBody : Component
{
    private bool _registered;

    /// <summary>World units per scaled second, in world space.</summary>
    public Vector3 Velocity { get; set; }

    protected internal override void OnActivate()
    {
        if (_registered)
            return;
        World.Physics.Bodies.Add(this, 0);
        _registered = true;
    }

    protected internal override void OnDeactivate()
    {
        if (!_registered)
            return;
        World.Physics.Bodies.Remove(this);
        _registered = false;
    }

    protected internal override void OnCopied(Component original) => _registered = false;
}
