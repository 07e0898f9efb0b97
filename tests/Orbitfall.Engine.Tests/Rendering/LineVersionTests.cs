using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Rendering;

/// <summary>A renderer keeps lines drawn in a cached layer and redraws it when these versions move.</summary>
public class LineVersionTests
{
    [Fact]
    public void Every_drawn_change_moves_the_line_version_and_a_no_op_does_not()
    {
        var world = new World();
        LineRenderer line = null!;
        world.Scenes.LoadImmediate("x", (w, _) => line = w.CreateObject("l").AddComponent<LineRenderer>());
        var changes = new Action[]
        {
            () => line.SetPositions(new[] { Vector3.Zero, Vector3.One }),
            () => line.SetPosition(1, new Vector3(2, 0, 0)),
            () => line.PositionCount = 3,
            () => line.StartWidth = 0.3f,
            () => line.EndWidth = 0.4f,
            () => line.StartColor = Color4.Black,
            () => line.EndColor = Color4.Black,
            () => line.Loop = true,
        };
        foreach (var change in changes)
        {
            int before = line.Version;
            change();
            Assert.NotEqual(before, line.Version);
        }
        int settled = line.Version;
        line.StartWidth = 0.3f;
        line.Loop = true;
        Assert.Equal(settled, line.Version);
    }

    [Fact]
    public void Joining_and_leaving_the_draw_list_moves_its_version()
    {
        var world = new World();
        LineRenderer line = null!;
        world.Scenes.LoadImmediate("x", (w, _) => line = w.CreateObject("l").AddComponent<LineRenderer>());
        int v = world.Render.Lines.Version;
        line.Enabled = false;
        Assert.NotEqual(v, world.Render.Lines.Version);
        v = world.Render.Lines.Version;
        line.Enabled = true;
        Assert.NotEqual(v, world.Render.Lines.Version);
    }
}
