using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.Tests.Layout;

public class LayoutWalkerTests
{
    public enum Second { Sibling, Child, OnOtherCanvas }

    // A button and a label, placed in canvas space (y up); how many faults the walker finds.
    [Theory]
    [InlineData(100f, 100f, 300f, 100f, Second.Sibling, 0)]        // apart
    [InlineData(100f, 100f, 160f, 100f, Second.Sibling, 1)]        // side by side, crossing
    [InlineData(100f, 100f, 180f, 100f, Second.Sibling, 0)]        // touching edges
    [InlineData(100f, 100f, 140f, 100f, Second.OnOtherCanvas, 1)]  // crossing from another canvas
    [InlineData(100f, 100f, 0f, 0f, Second.Child, 0)]              // the button's own caption
    [InlineData(30f, 100f, 300f, 100f, Second.Sibling, 1)]         // an 80 px button centred 30 px from the left edge: past it
    [InlineData(100f, 955f, 300f, 100f, Second.Sibling, 1)]        // over the top edge
    public void Finds_crossings_and_elements_near_the_edge(float ax, float ay, float bx, float by, Second second, int faults)
    {
        var world = new World { Log = new MemoryLog() };
        world.Scenes.LoadImmediate("walk", (w, _) =>
        {
            var canvas = w.CreateObject("Canvas").AddComponent<Canvas>();
            var button = Rect(w, canvas.Transform, "Button", new Vector2(ax, ay), new Vector2(80f, 40f));
            button.SceneObject.AddComponent<Image>().RaycastTarget = true;
            var parent = second switch
            {
                Second.Child => button.Transform,
                Second.OnOtherCanvas => w.CreateObject("Other").AddComponent<Canvas>().Transform,
                _ => canvas.Transform,
            };
            var label = Rect(w, parent, "Label", new Vector2(bx, by), new Vector2(80f, 40f));
            if (second == Second.Child)
                label.Stretch();
            label.SceneObject.AddComponent<TextLabel>().Text = "22";
        });
        world.Step(0.01f);

        Assert.Equal(faults, LayoutWalker.Problems(world).Count);
    }

    [Fact]
    public void A_backdrop_may_lie_under_everything_and_a_card_may_carry_what_is_drawn_on_it()
    {
        var world = new World { Log = new MemoryLog() };
        world.Scenes.LoadImmediate("walk", (w, _) =>
        {
            var hud = w.CreateObject("Hud").AddComponent<Canvas>();
            Rect(w, hud.Transform, "Coins", new Vector2(400f, 900f), new Vector2(100f, 40f)).SceneObject.AddComponent<TextLabel>().Text = "12";
            var screen = w.CreateObject("Screen").AddComponent<Canvas>();
            var backdrop = w.CreateObject("Backdrop", screen.Transform).AddComponent<UIRect>();
            backdrop.Stretch();
            backdrop.SceneObject.AddComponent<Image>().RaycastTarget = true;
            Rect(w, screen.Transform, "Card", new Vector2(270f, 480f), new Vector2(400f, 300f)).SceneObject.AddComponent<Image>().RaycastTarget = true;
            Rect(w, screen.Transform, "List", new Vector2(270f, 480f), new Vector2(300f, 200f)).SceneObject.AddComponent<Image>().RaycastTarget = true;
        });
        world.Step(0.01f);

        Assert.Empty(LayoutWalker.Problems(world));
        Assert.Contains(LayoutWalker.Elements(world), e => e.IsBackdrop);
    }

    private static UIRect Rect(World w, Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var rect = w.CreateObject(name, parent).AddComponent<UIRect>();
        rect.SetAnchor(Vector2.Zero);
        rect.AnchoredPosition = centre;
        rect.Size = size;
        return rect;
    }
}
