namespace Orbitfall.Engine;

/// <summary>
/// Base of everything the engine can destroy. A destroyed object stays safe to hold and keeps its
/// plain fields readable; test liveness with <see cref="EngineObjectExtensions.IsAlive"/>, which
/// also accepts a null reference. Equality is never overloaded.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once destruction has taken effect (end of the frame it was asked for).</summary>
    public abstract bool IsDestroyed { get; }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
