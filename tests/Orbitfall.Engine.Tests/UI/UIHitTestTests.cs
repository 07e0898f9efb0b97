using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.UI;

public class UIHitTestTests
{
    private static List<string> HitNames(World world, float x, float y)
    {
        var hits = new List<UIGraphic>();
        world.UI.RaycastAll(new Vector2(x, y), hits);
        var names = new List<string>();
        foreach (var h in hits)
            names.Add(h.Name);
        return names;
    }

    [Fact]
    public void Later_siblings_and_children_are_hit_before_what_they_cover()
    {
        var world = new World();
        var canvas = UIScene.Canvas(world);
        var back = UIScene.Image(world, canvas.Transform, 100, 100, 200, 200, "back");
        UIScene.Image(world, back.Transform, 50, 50, 50, 50, "backChild"); // placed in its parent: screen (150, 150)
        UIScene.Image(world, canvas.Transform, 140, 140, 100, 100, "front");

        Assert.Equal(new[] { "front", "backChild", "back" }, HitNames(world, 160, 160));
        Assert.Equal(new[] { "back" }, HitNames(world, 290, 290));
        Assert.Empty(HitNames(world, 99, 160));
    }

    [Fact]
    public void Higher_sorting_order_canvas_is_on_top_whatever_the_creation_order()
    {
        var world = new World();
        var top = UIScene.Canvas(world, sortingOrder: 5, name: "top");
        var bottom = UIScene.Canvas(world, sortingOrder: 1, name: "bottom");
        UIScene.Image(world, top.Transform, 0, 0, 100, 100, "onTop");
        UIScene.Image(world, bottom.Transform, 0, 0, 100, 100, "below");

        Assert.Equal(new[] { "onTop", "below" }, HitNames(world, 50, 50));

        top.SortingOrder = 0;
        Assert.Equal(new[] { "below", "onTop" }, HitNames(world, 50, 50));
    }

    [Fact]
    public void Disabled_or_inactive_canvas_and_graphics_without_raycast_target_are_not_hit()
    {
        var world = new World();
        var off = UIScene.Canvas(world, name: "off");
        UIScene.Image(world, off.Transform, 0, 0, 100, 100, "onDisabledCanvas");
        var hidden = UIScene.Canvas(world, name: "hidden");
        UIScene.Image(world, hidden.Transform, 0, 0, 100, 100, "onInactiveCanvas");
        var on = UIScene.Canvas(world, name: "on");
        var see = UIScene.Image(world, on.Transform, 0, 0, 100, 100, "seeThrough");
        see.RaycastTarget = false;
        var label = world.CreateObject("label", on.Transform).AddComponent<TextLabel>();
        UIScene.PlaceTopLeft(label.Rect!, 0, 0, 100, 100);
        var inactive = UIScene.Image(world, on.Transform, 0, 0, 100, 100, "inactiveImage");
        inactive.SceneObject.SetActive(false);
        var disabled = UIScene.Image(world, on.Transform, 0, 0, 100, 100, "disabledImage");
        disabled.Enabled = false;
        UIScene.Image(world, on.Transform, 0, 0, 100, 100, "blocker");

        off.Enabled = false;
        hidden.SceneObject.SetActive(false);

        Assert.Equal(new[] { "blocker" }, HitNames(world, 50, 50));
        Assert.True(world.UI.IsOverUI(new Vector2(50, 50)));

        world.Destroy(world.UI.Raycast(new Vector2(50, 50))!.SceneObject);
        world.Step(0.01f);
        Assert.Empty(HitNames(world, 50, 50));
        Assert.False(world.UI.IsOverUI(new Vector2(50, 50)));

        off.Enabled = true;
        Assert.Equal(new[] { "onDisabledCanvas" }, HitNames(world, 50, 50));
    }

    [Fact]
    public void Pointer_over_ui_follows_the_sampled_pointer()
    {
        var world = new World();
        var pointer = new ScriptedPointer();
        world.InputSource = pointer;
        var canvas = UIScene.Canvas(world);
        UIScene.Image(world, canvas.Transform, 0, 0, 100, 100);

        pointer.MoveTo(world, 50, 50);
        Assert.True(world.UI.IsPointerOverUI());
        pointer.MoveTo(world, 150, 50);
        Assert.False(world.UI.IsPointerOverUI());
    }

    [Fact]
    public void Graphics_under_a_nested_canvas_belong_to_it_not_to_the_outer_canvas()
    {
        var world = new World();
        var outer = UIScene.Canvas(world, sortingOrder: 10, name: "outer");
        UIScene.Image(world, outer.Transform, 0, 0, 100, 100, "outerImage");
        var innerObj = world.CreateObject("inner", outer.Transform);
        var inner = innerObj.AddComponent<Canvas>();
        inner.SortingOrder = 0;
        UIScene.Image(world, innerObj.Transform, 0, 0, 100, 100, "innerImage");

        Assert.Equal(1, outer.GetGraphics().Length);
        Assert.Equal(new[] { "outerImage", "innerImage" }, HitNames(world, 50, 50));
    }

    [Fact]
    public void A_world_space_canvas_is_hit_where_the_main_camera_shows_it()
    {
        var world = new World();
        var cam = world.CreateObject("camera").AddComponent<Camera>();
        cam.OrthographicSize = 5f; // 96 pixels per unit
        var canvasObj = world.CreateObject("label");
        canvasObj.Transform.Position = new Vector3(1f, 0f, 0f);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Size = new Vector2(200f, 100f);
        canvas.WorldUnitsPerPixel = 0.01f; // 2 x 1 world units
        var image = world.CreateObject("image", canvasObj.Transform).AddComponent<Image>();
        image.Rect!.Stretch();

        var r = image.GetScreenRect();
        Assert.Equal(270f, r.X, 3);
        Assert.Equal(432f, r.Y, 3);
        Assert.Equal(192f, r.Width, 3);
        Assert.Equal(96f, r.Height, 3);
        Assert.Same(image, world.UI.Raycast(new Vector2(300, 480)));
        Assert.Null(world.UI.Raycast(new Vector2(260, 480)));
    }
}
