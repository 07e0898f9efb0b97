using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Physics;

public class OverlapSphereTests
{
    private static SphereCollider Sphere(World world, string name, float x, float y, float radius = 0.5f)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = new Vector3(x, y, 0f);
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    private static string Query(World world, Vector3 center, float radius, int bufferLength = 8, int layerMask = PhysicsWorld.AllLayers)
    {
        var buffer = new Collider[bufferLength];
        int n = world.Physics.OverlapSphere(center, radius, buffer, layerMask);
        var names = new List<string>();
        for (int i = 0; i < n; i++)
            names.Add(buffer[i].Name);
        return string.Join(",", names);
    }

    [Fact]
    public void Hits_come_in_collider_creation_order_not_by_distance()
    {
        var world = new World();
        var far = Sphere(world, "far", 2.5f, 0f);
        Sphere(world, "near", 0.1f, 0f);
        Sphere(world, "mid", -1f, 0f);
        Sphere(world, "out", 10f, 0f);

        Assert.Equal("far,near,mid", Query(world, Vector3.Zero, 2f));

        // Switching off and on again keeps a collider's place.
        far.SceneObject.SetActive(false);
        Assert.Equal("near,mid", Query(world, Vector3.Zero, 2f));
        far.SceneObject.SetActive(true);
        Assert.Equal("far,near,mid", Query(world, Vector3.Zero, 2f));
    }

    [Fact]
    public void A_buffer_smaller_than_the_hits_is_filled_and_nothing_is_written_past_it()
    {
        var world = new World();
        Sphere(world, "a", 0f, 0f);
        Sphere(world, "b", 0f, 0f);
        Sphere(world, "c", 0f, 0f);

        Assert.Equal("a,b", Query(world, Vector3.Zero, 1f, bufferLength: 2));
        Assert.Equal("", Query(world, Vector3.Zero, 1f, bufferLength: 0));
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_colliders_are_not_found()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("underInactive", parent.Transform).AddComponent<SphereCollider>();
        var disabled = Sphere(world, "disabled", 0f, 0f);
        var destroyed = Sphere(world, "destroyed", 0f, 0f);
        Sphere(world, "live", 0f, 0f);
        parent.SetActive(false);
        disabled.Enabled = false;
        world.Destroy(destroyed.SceneObject);

        Assert.Equal("destroyed,live", Query(world, Vector3.Zero, 1f));
        world.Step(0.01f);
        Assert.Equal("live", Query(world, Vector3.Zero, 1f));
        Assert.False(child.IsActiveAndEnabled);
    }

    [Theory]
    // Radius 0.5 times the largest absolute scale axis; touching counts.
    [InlineData(1f, 1f, 1f, 0.49f, true)]
    [InlineData(1f, 1f, 1f, 0.51f, false)]
    [InlineData(2f, 1f, 1f, 0.99f, true)]
    [InlineData(2f, 1f, 1f, 1.00f, true)]
    [InlineData(2f, 1f, 1f, 1.01f, false)]
    [InlineData(0.5f, 1f, 3f, 1.49f, true)]
    [InlineData(-3f, 1f, 1f, 1.49f, true)]
    [InlineData(-3f, 1f, 1f, 1.51f, false)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.26f, false)]
    public void The_radius_grows_with_the_largest_scale_axis(float sx, float sy, float sz, float distance, bool hit)
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(sx, 1f, 1f);
        var obj = world.CreateObject("sphere", parent.Transform);
        obj.Transform.LocalScale = new Vector3(1f, sy, sz);
        obj.AddComponent<SphereCollider>().Radius = 0.5f;

        Assert.Equal(hit, Query(world, new Vector3(distance, 0f, 0f), 0f) == "sphere");
        Assert.Equal(hit, world.Physics.CheckSphere(new Vector3(0f, distance, 0f), 0f));
    }

    [Fact]
    public void The_centre_offset_follows_the_object_rotation_and_scale()
    {
        var world = new World();
        var obj = world.CreateObject("s");
        obj.Transform.Position = new Vector3(5f, 0f, 0f);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var c = obj.AddComponent<SphereCollider>();
        c.Center = new Vector3(1f, 0f, 0f);
        c.Radius = 0.25f;

        var centre = c.WorldCenter;
        Assert.Equal(5f, centre.X, 4);
        Assert.Equal(2f, centre.Y, 4);
        Assert.Equal("s", Query(world, new Vector3(5f, 2.45f, 0f), 0f));
        Assert.Equal("", Query(world, new Vector3(5f, 0f, 0f), 0.4f));
    }

    [Fact]
    public void The_layer_mask_leaves_out_other_layers()
    {
        var world = new World();
        Sphere(world, "zero", 0f, 0f);
        Sphere(world, "three", 0f, 0f).Layer = 3;

        Assert.Equal("three", Query(world, Vector3.Zero, 1f, layerMask: 1 << 3));
        Assert.Equal("zero,three", Query(world, Vector3.Zero, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sphere(world, "bad", 0f, 0f).Layer = 32);
    }
}
