using System.Numerics;
using Orbitfall.Engine;
using TarnwickGames.Extensions;
using TarnwickGames.Utils;

namespace Orbitfall.Game.Tests.infra;

public class UtilityTests
{
    [Fact]
    public void Wait_cache_returns_one_instruction_per_exact_value()
    {
        Assert.Same(Helpers.GetWait(0.5f), Helpers.GetWait(0.5f));
        Assert.NotSame(Helpers.GetWait(0.5f), Helpers.GetWait(0.25f));
    }

    [Theory]
    [InlineData(0, 0, 2, 0, 5, 3, 5, 0)]
    [InlineData(0, 0, 2, 0, -4, 1, -4, 0)] // beyond the start: onto the extension
    [InlineData(1, 1, 1, 1, 5, 5, 1, 1)] // no line: the start
    public void Nearest_point_projects_onto_the_infinite_line(float ax, float ay, float bx, float by, float px, float py, float ex, float ey)
    {
        var r = Helpers.NearestPoint(new Vector3(ax, ay, 0), new Vector3(bx, by, 0), new Vector3(px, py, 0));
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(ey, r.Y, 4);
    }

    [Fact]
    public void Inverse_curve_swaps_time_and_value_with_flat_tangents()
    {
        var c = new AnimationCurve(new Keyframe(0, 0, 1, 1), new Keyframe(1, 2, 1, 1));
        var inv = Helpers.GetInverseCurve(c);
        Assert.Equal(new[] { new Keyframe(0, 0), new Keyframe(2, 1) }, inv.Keys);
        Assert.Equal(0.5f, Helpers.InverseEvaluate(c, 1f), 4);
    }

    [Fact]
    public void List_helpers_take_the_documented_element()
    {
        var l = new List<string> { "a", "b", "a" };
        Assert.Equal("a", l.Pop());
        Assert.Equal(new[] { "b", "a" }, l);
        var q = new List<string> { "a", "b" };
        Assert.Equal("a", q.Dequeue());
        Assert.Equal(new[] { "b" }, q);
        var one = new List<int> { 7 };
        Assert.Equal(7, one.GetRandom(true));
        Assert.Empty(one);
    }

    [Theory]
    [InlineData(2f, 0f, true, 3f, 0f)]
    [InlineData(0.5f, 0f, false, 1.5f, 0f)]
    public void Change_direction_keeps_speed_and_warns_about_long_directions(float dx, float dy, bool warns, float ex, float ey)
    {
        var log = new MemoryLog();
        var world = new World { Log = log };
        PhysicsBody body = null!;
        world.Scenes.LoadImmediate("x", (w, _) => body = w.CreateObject("b").AddComponent<PhysicsBody>());
        body.Velocity = new Vector3(0, 3, 0);
        body.ChangeDirection(new Vector3(dx, dy, 0));
        Assert.Equal(new Vector3(ex, ey, 0), body.Velocity);
        Assert.Equal(warns, log.Entries.Any(e => e.Message == "Direction must be normalized."));
    }

    [Fact]
    public void Destroying_children_later_or_at_once()
    {
        var world = new World();
        SceneObject parent = null!;
        world.Scenes.LoadImmediate("x", (w, _) =>
        {
            parent = w.CreateObject("p");
            for (int i = 0; i < 5; i++)
                w.CreateObject("c" + i, parent.Transform);
        });
        parent.Transform.DestroyAllChildren();
        Assert.Equal(5, parent.Transform.ChildCount);
        world.Step(0.01f);
        Assert.Equal(0, parent.Transform.ChildCount);

        world.CreateObject("late", parent.Transform);
        parent.Transform.DestroyAllChildrenImmediate();
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void Vector_helpers_return_changed_copies()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2.5f, 3), v.AddY(0.5f));
        Assert.Equal(new Vector3(1, 2, 0), v.SetZ(0));
        Assert.Equal(new Vector3(1, 2, 3), v);
    }
}
