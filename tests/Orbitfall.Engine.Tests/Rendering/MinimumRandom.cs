using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Rendering;

/// <summary>Always the low end of every range, so what a system draws from it is known; counts the calls.</summary>
public sealed class MinimumRandom : IRandom
{
    public int Calls;

    public int Next(int n)
    {
        Calls++;
        return 0;
    }

    public float Range(float min, float max)
    {
        Calls++;
        return min;
    }

    public Vector3 InsideUnitSphere()
    {
        Calls++;
        return Vector3.Zero;
    }
}
