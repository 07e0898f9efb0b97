using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// Active colliders and bodies, both in creation order. The frame loop calls <see cref="Step"/> once
/// per fixed step; queries never allocate.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    // Takes the world for symmetry with the other modules; nothing here needs it yet.
    internal PhysicsWorld(World world) { }

    internal DrawList<Collider> Colliders { get; } = new();
    internal DrawList<PhysicsBody> Bodies { get; } = new();

    public int ColliderCount => Colliders.Count;
    public int BodyCount => Bodies.Count;

    /// <summary>
    /// Writes the active colliders overlapping a world-space sphere into <paramref name="results"/>, in
    /// collider creation order, and returns how many it wrote; it stops when the buffer is full.
    /// Touching counts as overlapping.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = 0;
        var colliders = Colliders;
        for (int i = 0; i < colliders.Count && n < results.Length; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.Layer)) != 0 && c.OverlapsSphere(center, radius))
                results[n++] = c;
        }
        return n;
    }

    /// <summary>Whether any active collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        var colliders = Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << c.Layer)) != 0 && c.OverlapsSphere(center, radius))
                return true;
        }
        return false;
    }

    /// <summary>One fixed step: every active body moves by its velocity times <paramref name="dt"/>.</summary>
    internal void Step(float dt)
    {
        var bodies = Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var v = b.Velocity;
            if (v != Vector3.Zero)
                b.Transform.Position += v * dt;
        }
    }
}
