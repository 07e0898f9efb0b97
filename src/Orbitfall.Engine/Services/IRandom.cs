using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>Seeded random numbers whose sequence is fixed by the seed alone, not by the .NET version.</summary>
public interface IRandom
{
    /// <summary>An integer in [0, n); 0 when n is 0 or less.</summary>
    int Next(int n);

    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>A point inside the unit ball, uniformly distributed.</summary>
    Vector3 InsideUnitSphere();
}
