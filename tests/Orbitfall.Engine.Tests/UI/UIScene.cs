using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.UI;

/// <summary>Builds small interfaces whose elements are placed by screen rectangle, so expectations read in screen pixels.</summary>
internal static class UIScene
{
    public static Canvas Canvas(World world, int sortingOrder = 0, string name = "canvas")
    {
        var canvas = world.CreateObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An image whose screen rectangle is (x, y, width, height), top-left origin.</summary>
    public static Image Image(World world, Transform parent, float x, float y, float width, float height, string name = "image")
    {
        var obj = world.CreateObject(name, parent);
        var image = obj.AddComponent<Image>();
        PlaceTopLeft(image.Rect!, x, y, width, height);
        return image;
    }

    public static Button Button(World world, Transform parent, float x, float y, float width, float height, string name = "button")
    {
        var image = Image(world, parent, x, y, width, height, name);
        return image.SceneObject.AddComponent<Button>();
    }

    public static void PlaceTopLeft(UIRect rect, float x, float y, float width, float height)
    {
        rect.SetAnchor(new Vector2(0f, 1f));
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.Size = new Vector2(width, height);
    }
}
