using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>One live particle of a <see cref="ParticleSystem"/>; positions are in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Current size in world units (start size times the size-over-lifetime factor).</summary>
    public float Size;

    public float StartSize;

    /// <summary>Current colour (start colour blended toward the end colour over the lifetime).</summary>
    public Color4 Color;

    /// <summary>Seconds lived.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Radians, counter-clockwise.</summary>
    public float Rotation;
}
