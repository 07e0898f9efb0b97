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
}
