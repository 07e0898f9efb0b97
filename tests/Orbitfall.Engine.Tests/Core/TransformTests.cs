using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_parent_rotation_scale_and_position_and_inverts()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        Near(new Vector3(5, 2, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(5, 4, 0);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_with_world_position_stays_keeps_world_placement()
    {
        var world = new World();
        var a = world.CreateObject("a");
        a.Transform.LocalPosition = new Vector3(3, 3, 0);
        var b = world.CreateObject("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 0);
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 1, 0), b.Transform.Position);
        b.Transform.SetParent(null);
        Near(new Vector3(1, 1, 0), b.Transform.Position);
        Assert.Contains(b, world.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_first_sibling_is_found_first()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var x = world.CreateObject("x", root.Transform);
        var y = world.CreateObject("y", root.Transform);
        y.Transform.SetAsFirstSibling();
        Assert.Same(y.Transform, root.Transform.GetChild(0));
        Assert.Equal(1, x.Transform.SiblingIndex);
    }

    [Fact]
    public void Parenting_under_an_own_descendant_is_refused()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(-1, -1, 0)]
    [InlineData(0, 0, 1)]
    public void Look_rotation_points_forward_axis_along_the_direction(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = QuaternionUtil.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_ancestor_active()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a.Transform);
        a.SetActive(false);
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
    }

    [Fact]
    public void World_values_read_once_follow_every_later_change_above_them()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a.Transform);
        var c = world.CreateObject("c", b.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), c.Transform.Position);

        // Each change is made after the grandchild's world values were read, so a stale cache shows.
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        Near(new Vector3(11, 0, 0), c.Transform.Position);
        b.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Near(new Vector3(10, 1, 0), c.Transform.Position);
        Assert.True(MathF.Abs(QuaternionUtil.PlanarAngle(c.Transform.Rotation) - MathF.PI / 2) < 1e-4f);
        a.Transform.LocalScale = new Vector3(3, 3, 3);
        Near(new Vector3(10, 3, 0), c.Transform.Position);
        Near(new Vector3(3, 3, 3), c.Transform.LossyScale);

        // Moved out from under b, keeping its world placement; b's later moves no longer reach it.
        c.Transform.SetParent(null);
        Near(new Vector3(10, 3, 0), c.Transform.Position);
        b.Transform.LocalPosition = new Vector3(5, 5, 0);
        Near(new Vector3(10, 3, 0), c.Transform.Position);

        // Under a new parent without keeping the world placement: the local values now sit on it.
        var d = world.CreateObject("d");
        d.Transform.LocalPosition = new Vector3(0, -2, 0);
        _ = d.Transform.Position;
        c.Transform.SetParent(d.Transform, worldPositionStays: false);
        Near(d.Transform.TransformPoint(c.Transform.LocalPosition), c.Transform.Position);
        d.Transform.Position = new Vector3(0, 0, 0);
        Near(c.Transform.LocalPosition, c.Transform.Position);
    }

    [Fact]
    public void Under_a_container_at_the_origin_a_moved_child_and_its_own_children_stay_right_when_the_container_moves()
    {
        var world = new World();
        var pool = world.CreateObject("pool");
        var item = world.CreateObject("item", pool.Transform);
        var tip = world.CreateObject("tip", item.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 1, 0);
        Near(new Vector3(0, 1, 0), tip.Transform.Position);

        // Read between the moves, so each move lands on world values already derived.
        item.Transform.Position = new Vector3(3, 0, 0);
        Near(new Vector3(3, 0, 0), item.Transform.Position);
        Near(new Vector3(3, 1, 0), tip.Transform.Position);
        item.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        Near(new Vector3(4, 0, 0), tip.Transform.Position);

        pool.Transform.Position = new Vector3(0, 10, 0);
        Near(new Vector3(3, 10, 0), item.Transform.Position);
        Near(new Vector3(4, 10, 0), tip.Transform.Position);
        item.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, -10, 0), item.Transform.LocalPosition);
        Near(new Vector3(1, 0, 0), tip.Transform.Position);
    }

    [Fact]
    public void A_child_made_under_a_moved_parent_reads_its_world_position_through_it()
    {
        var world = new World();
        var p = world.CreateObject("p");
        _ = p.Transform.Position;
        p.Transform.Position = new Vector3(4, 0, 0);
        var child = world.CreateObject("c", p.Transform);
        Near(new Vector3(4, 0, 0), child.Transform.Position);
        var copy = world.Instantiate(p);
        copy.Transform.Position = new Vector3(-4, 0, 0);
        Near(new Vector3(-4, 0, 0), copy.Transform.GetChild(0).Position);
        Near(new Vector3(4, 0, 0), child.Transform.Position);
    }

    // One direction per branch of the basis-to-rotation conversion (trace positive, then x, y or z
    // the largest diagonal entry), each checked against the matrix route it replaces.
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0.2f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.3f, -0.8f, -0.5f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-0.7f, -0.7f, 0.1f)]
    public void Look_rotation_matches_the_rotation_matrix_of_its_axes(float fx, float fy, float fz)
    {
        var forward = new Vector3(fx, fy, fz);
        var q = QuaternionUtil.LookRotation(forward, Vector3.UnitY);

        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(Vector3.UnitY, z);
        if (x.LengthSquared() < 1e-12f)
            x = Vector3.Cross(MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        var expected = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));

        Assert.True(MathF.Abs(Quaternion.Dot(expected, q)) > 1f - 1e-6f, $"expected {expected}, got {q}");
        Near(z, Vector3.Transform(Vector3.UnitZ, q));
    }
}
