namespace Orbitfall.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,

    /// <summary>Particles move along with the emitter (its translation; rotation is not followed).</summary>
    Local,
}
