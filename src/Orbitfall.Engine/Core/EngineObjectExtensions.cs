namespace Orbitfall.Engine;

public static class EngineObjectExtensions
{
    /// <summary>False for null and for anything whose destruction has taken effect.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
