using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    private static SpriteRenderer Sprite(World world, string name, int order)
    {
        var r = world.CreateObject(name).AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        return r;
    }

    private static string Names<T>(DrawList<T> list) where T : Component
    {
        var names = new List<string>();
        foreach (var item in list)
            names.Add(item.Name);
        return string.Join(",", names);
    }

    [Fact]
    public void Drawables_are_listed_by_sorting_order_then_creation_order()
    {
        var world = new World();
        Sprite(world, "a", 1);
        Sprite(world, "b", 0);
        Sprite(world, "c", 1);
        Sprite(world, "d", -3);
        Sprite(world, "e", 0);
        Assert.Equal("d,b,e,a,c", Names(world.Render.Sprites));
    }

    [Fact]
    public void Changing_the_sorting_order_moves_the_drawable_at_once()
    {
        var world = new World();
        var a = Sprite(world, "a", 0);
        Sprite(world, "b", 0);
        Sprite(world, "c", 0);
        a.SortingOrder = 5;
        Assert.Equal("b,c,a", Names(world.Render.Sprites));
        a.SortingOrder = 0;
        Assert.Equal("a,b,c", Names(world.Render.Sprites));
    }

    [Fact]
    public void Deactivated_drawables_leave_and_come_back_in_their_creation_place()
    {
        var world = new World();
        var a = Sprite(world, "a", 0);
        var b = Sprite(world, "b", 0);
        Sprite(world, "c", 0);

        a.SceneObject.SetActive(false);
        b.Enabled = false;
        Assert.Equal("c", Names(world.Render.Sprites));

        b.Enabled = true;
        a.SceneObject.SetActive(true);
        Assert.Equal("a,b,c", Names(world.Render.Sprites));
    }

    [Fact]
    public void Destroyed_drawables_leave_at_the_end_of_the_frame_children_included()
    {
        var world = new World();
        var parent = Sprite(world, "parent", 0);
        var child = world.CreateObject("child", parent.Transform).AddComponent<LineRenderer>();
        var line = world.CreateObject("other").AddComponent<LineRenderer>();

        world.Destroy(parent.SceneObject);
        Assert.Equal("parent", Names(world.Render.Sprites));
        world.Step(0.01f);
        Assert.Equal(0, world.Render.Sprites.Count);
        Assert.Equal("other", Names(world.Render.Lines));
        Assert.False(child.IsAlive());
        Assert.True(line.IsAlive());
    }

    [Fact]
    public void Templates_are_not_drawn_and_each_copy_is()
    {
        var world = new World();
        var template = world.CreateTemplate("t");
        template.AddComponent<SpriteRenderer>().SortingOrder = 2;
        template.AddComponent<ParticleSystem>();
        var text = world.CreateObject("text").AddComponent<WorldText>();
        text.SortingOrder = 3;
        Assert.Equal(0, world.Render.Sprites.Count);

        var first = world.Instantiate(template);
        var second = world.Instantiate(template);
        Assert.Equal(2, world.Render.Sprites.Count);
        Assert.Same(first.GetComponent<SpriteRenderer>(), world.Render.Sprites[0]);
        Assert.Same(second.GetComponent<SpriteRenderer>(), world.Render.Sprites[1]);
        Assert.Equal(2, world.Render.Particles.Count);
        Assert.Equal("text", Names(world.Render.WorldTexts));
    }

    [Fact]
    public void A_scene_switch_empties_the_lists_of_the_old_scene()
    {
        var world = new World();
        world.Scenes.LoadImmediate("Scenes/One", (w, _) => w.CreateObject("one").AddComponent<SpriteRenderer>());
        var kept = world.CreateObject("kept").AddComponent<SpriteRenderer>();
        world.KeepAcrossLoads(kept.SceneObject);
        Assert.Equal("one,kept", Names(world.Render.Sprites));

        world.Scenes.LoadImmediate("Scenes/Two", (w, _) => w.CreateObject("two").AddComponent<SpriteRenderer>());
        Assert.Equal("kept,two", Names(world.Render.Sprites));
    }

    [Fact]
    public void A_canvas_lists_its_active_graphics_parents_first_siblings_in_order()
    {
        var world = new World();
        var canvas = world.CreateObject("canvas").AddComponent<Canvas>();
        var panel = world.CreateObject("panel", canvas.Transform).AddComponent<Image>();
        world.CreateObject("label", panel.Transform).AddComponent<TextLabel>();
        var hidden = world.CreateObject("hidden", panel.Transform).AddComponent<Image>();
        world.CreateObject("icon", canvas.Transform).AddComponent<Image>();
        hidden.SceneObject.SetActive(false);

        var names = new List<string>();
        foreach (var g in canvas.GetGraphics())
            names.Add(g.Name);
        Assert.Equal(new[] { "panel", "label", "icon" }, names);

        panel.Transform.SetAsLastSibling();
        names.Clear();
        foreach (var g in canvas.GetGraphics())
            names.Add(g.Name);
        Assert.Equal(new[] { "icon", "panel", "label" }, names);
    }
}
