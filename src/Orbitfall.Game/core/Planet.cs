using System.Numerics;
using Orbitfall.Engine;

namespace GameCore;

/// <summary>
/// A planet and its ring of orbit positions, computed once on creation from where the planet stands
/// then; they do not follow later movement or scaling.
/// </summary>
public sealed class Planet : Component
{
    public PlanetHealth? planetHealth;
    public Orbit orbit = new();
    public DamageVFXController? damageVFXController;
    private Vector3[] orbitPositions = Array.Empty<Vector3>();

    public PlanetHealth? PlanetHealth => planetHealth;
    public Orbit Orbit => orbit;
    public DamageVFXController? DamageVFXController => damageVFXController;

    protected override void OnCreate() => ComputeOrbitPositions();

    internal void ComputeOrbitPositions()
    {
        int n = orbit.segments;
        var centre = Transform.Position;
        orbitPositions = new Vector3[n];
        for (int j = 0; j < n; j++)
        {
            float t = j / (float)n;
            var offset = orbit.Evaluate(t);
            orbitPositions[j] = centre + new Vector3(offset.X, offset.Y, 0f);
        }
    }

    /// <summary>The orbit position array itself, shared with every mover; never modify it.</summary>
    public Vector3[] GetOrbitPositions() => orbitPositions;

    /// <summary>Position index + 1; the last index (and anything past it, and −1) wraps to 0.</summary>
    public Vector3 GetNextPosition(int index)
    {
        int n = orbitPositions.Length;
        return index >= 0 && index < n - 1 ? orbitPositions[index + 1] : orbitPositions[0];
    }

    /// <summary>Position index − 1; index 0 (and anything below) wraps to the last; index n gives n − 1.</summary>
    public Vector3 GetPreviousPosition(int index)
    {
        int n = orbitPositions.Length;
        if (index <= 0)
            return orbitPositions[n - 1];
        return orbitPositions[Math.Min(index, n) - 1];
    }

    /// <summary>Folds an index up to one turn past either end back onto the orbit.</summary>
    public int GetRelativeIndex(int desiredIndex)
    {
        int n = orbitPositions.Length;
        if (desiredIndex >= n)
            return desiredIndex - n;
        if (desiredIndex < 0)
            return desiredIndex + n;
        return desiredIndex;
    }
}
