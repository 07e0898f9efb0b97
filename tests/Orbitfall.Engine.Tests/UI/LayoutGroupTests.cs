using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.UI;

public class LayoutGroupTests
{
    // A 200 x 400 group in the middle of the screen: screen rectangle (170, 280, 200, 400).
    private static (World world, LayoutGroup group, UIRect[] children) Build(LayoutDirection direction, LayoutAlignment alignment)
    {
        var world = new World();
        var canvas = UIScene.Canvas(world);
        var obj = world.CreateObject("group", canvas.Transform);
        var group = obj.AddComponent<LayoutGroup>();
        group.GetComponent<UIRect>()!.Size = new Vector2(200f, 400f);
        group.Direction = direction;
        group.Alignment = alignment;
        group.Spacing = 5f;
        group.Padding = new UIPadding(Left: 10f, Right: 0f, Top: 10f, Bottom: 0f);
        var sizes = new[] { new Vector2(100, 50), new Vector2(80, 30), new Vector2(60, 40) };
        var children = new UIRect[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            children[i] = world.CreateObject("child" + i, obj.Transform).AddComponent<UIRect>();
            children[i].Size = sizes[i];
            // Pivots differ so the layout has to account for them.
            children[i].Pivot = new Vector2(0.25f * i, 1f - 0.5f * i);
        }
        return (world, group, children);
    }

    private static float[] Flatten(UIRect[] rects)
    {
        var result = new List<float>();
        foreach (var r in rects)
        {
            var s = r.GetScreenRect();
            result.Add(MathF.Round(s.X, 3));
            result.Add(MathF.Round(s.Y, 3));
            result.Add(MathF.Round(s.Width, 3));
            result.Add(MathF.Round(s.Height, 3));
        }
        return result.ToArray();
    }

    [Theory]
    // Column from the top padding, centred across between the side paddings (x centre 275).
    [InlineData(LayoutDirection.Vertical, LayoutAlignment.Start, new[] { 225f, 290, 100, 50, 235, 345, 80, 30, 245, 380, 60, 40 })]
    // Column of 130 centred in the 390 left under the padding: starts 130 below the top padding.
    [InlineData(LayoutDirection.Vertical, LayoutAlignment.Center, new[] { 225f, 420, 100, 50, 235, 475, 80, 30, 245, 510, 60, 40 })]
    [InlineData(LayoutDirection.Vertical, LayoutAlignment.End, new[] { 225f, 550, 100, 50, 235, 605, 80, 30, 245, 640, 60, 40 })]
    // Row from the left padding, centred across between top and bottom padding (y centre 485).
    [InlineData(LayoutDirection.Horizontal, LayoutAlignment.Start, new[] { 180f, 460, 100, 50, 285, 470, 80, 30, 370, 465, 60, 40 })]
    // A row of 250 wider than the 190 of room, aligned to the right padding: it overflows to the left.
    [InlineData(LayoutDirection.Horizontal, LayoutAlignment.End, new[] { 120f, 460, 100, 50, 225, 470, 80, 30, 310, 465, 60, 40 })]
    public void Children_are_lined_up_with_spacing_inside_the_padding(LayoutDirection direction, LayoutAlignment alignment, float[] expected)
    {
        var (world, _, children) = Build(direction, alignment);
        world.Step(0.01f);
        Assert.Equal(expected, Flatten(children));
    }

    [Fact]
    public void Switched_off_children_leave_no_gap_and_sibling_order_decides_the_order()
    {
        var (world, _, children) = Build(LayoutDirection.Vertical, LayoutAlignment.Start);
        children[1].SceneObject.SetActive(false);
        children[2].Transform.SetAsFirstSibling();
        world.Step(0.01f);

        var first = children[2].GetScreenRect();
        var second = children[0].GetScreenRect();
        Assert.Equal(290f, first.Y, 3);
        Assert.Equal(290f + 40f + 5f, second.Y, 3);
    }
}
