using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Physics;

public class PhysicsBodyTests
{
    [Theory]
    // Fixed steps of 0.02 s: a 0.05 s frame runs two and carries 0.01 s over to the next.
    [InlineData(1f, 0.05f, 1, 0.04f)]
    [InlineData(1f, 0.05f, 2, 0.10f)]
    [InlineData(1f, 0.01f, 1, 0f)]
    // Half time scale: half the steps.
    [InlineData(0.5f, 0.05f, 2, 0.04f)]
    [InlineData(0f, 0.05f, 4, 0f)]
    public void Bodies_move_by_their_velocity_once_per_fixed_step(float timeScale, float dt, int frames, float expectedX)
    {
        var world = new World();
        world.Time.TimeScale = timeScale;
        var body = world.CreateObject("b").AddComponent<PhysicsBody>();
        body.Velocity = new Vector3(1f, 0f, 0f);
        for (int i = 0; i < frames; i++)
            world.Step(dt);
        Assert.Equal(expectedX, body.Transform.Position.X, 4);
    }

    [Fact]
    public void Inactive_bodies_stay_put()
    {
        var world = new World();
        var body = world.CreateObject("b").AddComponent<PhysicsBody>();
        body.Velocity = new Vector3(0f, 10f, 0f);
        body.Enabled = false;
        world.Step(0.1f);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        body.Enabled = true;
        world.Step(0.02f);
        Assert.Equal(0.2f, body.Transform.Position.Y, 4);
    }
}
