using System.Numerics;
using Orbitfall.Desktop.Rendering;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Tests.Rendering;

// A frame that is one opaque colour is drawn as one clear, before the art is even on the device:
// wrongly taken for one, it would hide what shows over the curtain.
public class SceneCoverTests
{
    [Theory]
    [InlineData("curtain", true)]
    [InlineData("curtain, clear image above", true)]
    [InlineData("curtain, empty label above", true)]
    [InlineData("half-transparent curtain", false)]
    [InlineData("curtain short of the view", false)]
    [InlineData("curtain, image above it in its canvas", false)]
    [InlineData("curtain, label in its canvas", false)]
    [InlineData("curtain, canvas above with an image", false)]
    [InlineData("curtain under an image of its canvas", false)]
    [InlineData("nothing", false)]
    public void A_frame_is_one_colour_only_when_an_opaque_curtain_covers_it_and_nothing_shows_above(string scene, bool plain)
    {
        var world = new World();
        world.Scenes.LoadImmediate("ui", (_, _) => { });
        var curtainColour = Color4.FromRgb(0x070B1A);
        var canvas = Canvas(world, 10);
        if (scene == "curtain under an image of its canvas")
            Image(world, canvas, 0, 0, 100, 100, Color4.White);
        if (scene != "nothing")
        {
            var colour = scene.StartsWith("half", StringComparison.Ordinal) ? curtainColour with { A = 0.5f } : curtainColour;
            float height = scene.Contains("short", StringComparison.Ordinal) ? 900 : 960;
            Image(world, canvas, 0, 0, 540, height, colour);
        }
        switch (scene)
        {
            case "curtain, clear image above":
                Image(world, Canvas(world, 20), 10, 10, 100, 100, Color4.White with { A = 0f });
                break;
            case "curtain, empty label above":
                Label(world, Canvas(world, 20), "");
                break;
            case "curtain, image above it in its canvas":
                Image(world, canvas, 10, 10, 100, 100, Color4.White);
                break;
            case "curtain, label in its canvas":
                Label(world, canvas, "Orbitfall");
                break;
            case "curtain, canvas above with an image":
                Image(world, Canvas(world, 20), 10, 10, 100, 100, Color4.White);
                break;
        }

        Assert.Equal(plain, SceneRenderer.IsPlainColour(world, out var cleared));
        if (plain)
            Assert.Equal(ColorConvert.Premultiplied(curtainColour), cleared);
    }

    private static Canvas Canvas(World world, int order)
    {
        var canvas = world.CreateObject("canvas " + order).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    private static void Image(World world, Canvas canvas, float x, float y, float width, float height, Color4 colour)
    {
        var image = world.CreateObject("image", canvas.Transform).AddComponent<Image>();
        image.Color = colour;
        Place(image.Rect!, x, y, width, height);
    }

    private static void Label(World world, Canvas canvas, string text)
    {
        var label = world.CreateObject("label", canvas.Transform).AddComponent<TextLabel>();
        label.Text = text;
        Place(label.Rect!, 100, 100, 300, 60);
    }

    private static void Place(UIRect rect, float x, float y, float width, float height)
    {
        rect.SetAnchor(new Vector2(0f, 1f));
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.Size = new Vector2(width, height);
    }
}
