namespace Orbitfall.Engine;

// Placeholder: replaced by the physics module.
public sealed class PhysicsWorld
{
    private readonly World _world;
    internal PhysicsWorld(World world) => _world = world;
    internal void Step(float dt) { }
}
