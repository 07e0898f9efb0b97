using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.UI;

public class UIRectTests
{
    private static void Equal(UIScreenRect expected, UIScreenRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f &&
            MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }

    private static UIRect RectOn(World world, Transform parent)
    {
        return world.CreateObject("rect", parent).AddComponent<UIRect>();
    }

    // Canvas space is 540 x 960 with y up; the expected rectangles are screen pixels, y down.
    [Theory]
    // Point anchor in the middle, pivot in the middle.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 220f, 455f, 100f, 50f)]
    // Bottom-left anchor and pivot, offset up and right.
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 890f, 100f, 50f)]
    // Top-right anchor and pivot, offset down and left.
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 430f, 20f, 100f, 50f)]
    // The pivot moves the rectangle around the anchored point.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 50f, 270f, 480f, 100f, 50f)]
    // Full stretch.
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 540f, 960f)]
    // Stretch inset by a negative size: 20 px each side, 50 px top and bottom.
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -100f, 20f, 50f, 500f, 860f)]
    // Stretch shifted: the anchored position moves the whole region.
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 30f, -40f, 0f, 0f, 30f, 40f, 540f, 960f)]
    // Top bar: stretched across, 80 tall, hanging from the top edge.
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 0f, 540f, 80f)]
    // Left column: stretched vertically over the lower half, 60 wide.
    [InlineData(0f, 0f, 0f, 0.5f, 0f, 0.5f, 5f, 0f, 60f, 0f, 5f, 480f, 60f, 480f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle_in_the_canvas(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var world = new World();
        var canvas = UIScene.Canvas(world);
        var rect = RectOn(world, canvas.Transform);
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(posX, posY);
        rect.Size = new Vector2(sizeX, sizeY);

        Equal(new UIScreenRect(x, y, w, h), rect.GetScreenRect());
    }

    [Fact]
    public void A_child_is_placed_in_its_parent_rectangle_not_the_canvas()
    {
        var world = new World();
        var canvas = UIScene.Canvas(world);
        var panel = RectOn(world, canvas.Transform);
        UIScene.PlaceTopLeft(panel, 100, 200, 300, 400);
        var inset = RectOn(world, panel.Transform);
        inset.Stretch();
        inset.Size = new Vector2(-20f, -20f);
        var corner = RectOn(world, inset.Transform);
        corner.SetAnchor(new Vector2(1f, 0f));
        corner.Pivot = new Vector2(1f, 0f);
        corner.Size = new Vector2(30f, 30f);

        Equal(new UIScreenRect(110, 210, 280, 380), inset.GetScreenRect());
        Equal(new UIScreenRect(360, 560, 30, 30), corner.GetScreenRect());
    }

    [Fact]
    public void An_object_without_a_rect_between_parent_and_child_is_looked_through()
    {
        var world = new World();
        var canvas = UIScene.Canvas(world);
        var panel = RectOn(world, canvas.Transform);
        UIScene.PlaceTopLeft(panel, 100, 200, 300, 400);
        var group = world.CreateObject("plain", panel.Transform);
        var child = RectOn(world, group.Transform);
        child.Stretch();

        Equal(new UIScreenRect(100, 200, 300, 400), child.GetScreenRect());
    }

    [Fact]
    public void Scale_grows_the_rectangle_about_its_pivot_and_carries_its_children()
    {
        var world = new World();
        var canvas = UIScene.Canvas(world);
        var panel = RectOn(world, canvas.Transform); // centred 100 x 100: screen (220, 430)
        var child = RectOn(world, panel.Transform);
        child.SetAnchor(new Vector2(1f, 1f));
        child.Pivot = new Vector2(1f, 1f);
        child.Size = new Vector2(20f, 20f); // top-right corner: screen (300, 430)

        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        Equal(new UIScreenRect(170, 380, 200, 200), panel.GetScreenRect());
        Equal(new UIScreenRect(330, 380, 40, 40), child.GetScreenRect());

        panel.Transform.LocalScale = Vector3.Zero;
        Equal(new UIScreenRect(270, 480, 0, 0), child.GetScreenRect());
    }

    [Fact]
    public void The_scale_a_text_takes_is_the_product_of_the_scales_up_to_the_canvas()
    {
        var world = new World();
        var canvas = UIScene.Canvas(world);
        canvas.Transform.LocalScale = new Vector3(3f, 3f, 1f); // the canvas's own scale is not the element's
        var card = RectOn(world, canvas.Transform);
        var label = RectOn(world, card.Transform);
        Assert.Equal(1f, label.ScaleInCanvas());

        card.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        label.Transform.LocalScale = new Vector3(1f, -1.5f, 1f); // mirrored still reads at its size
        Assert.Equal(0.75f, label.ScaleInCanvas(), 5);
        Assert.Equal(0.5f, card.ScaleInCanvas(), 5);
    }

    [Fact]
    public void A_rect_on_the_canvas_object_is_the_whole_canvas()
    {
        var world = new World();
        var canvas = UIScene.Canvas(world);
        var own = canvas.SceneObject.AddComponent<UIRect>();
        own.Size = new Vector2(10f, 10f);
        var child = RectOn(world, canvas.Transform);
        child.Stretch();

        Equal(new UIScreenRect(0, 0, 540, 960), own.GetScreenRect());
        Equal(new UIScreenRect(0, 0, 540, 960), child.GetScreenRect());
    }
}
