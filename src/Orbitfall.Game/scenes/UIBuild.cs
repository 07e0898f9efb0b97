using System.Numerics;
using GameCore.Settings;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>Small pieces the screen builders put interfaces together from, and the palette they share.</summary>
internal static class UIBuild
{
    public static readonly Color4 Night = Color4.FromRgb(0x050814);
    public static readonly Color4 CardBlue = Color4.FromRgb(0x1C2A4E);
    public static readonly Color4 CardDusk = Color4.FromRgb(0x2E1C33);
    public static readonly Color4 Gold = Color4.FromRgb(0xFFE3A0);
    public static readonly Color4 Ember = Color4.FromRgb(0xFF8A6B);
    public static readonly Color4 Mist = Color4.FromRgb(0xB9C6E8);
    public static readonly Color4 Ink = Color4.FromRgb(0xEAF2FF);
    public static readonly Color4 Sky = Color4.FromRgb(0x3C8CFF);
    public static readonly Color4 Flame = Color4.FromRgb(0xF2643D);
    public static readonly Color4 Slate = Color4.FromRgb(0x1B2440, 0.78f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static Canvas Canvas(World world, string name, int sortingOrder, Transform? parent = null)
    {
        var canvas = world.CreateObject(name, parent).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// A full-screen card over a dimmed backdrop that takes the pointer, with its title near the top:
    /// the start of every screen opened over play (map, statistics, controls). Returns the canvas and
    /// the card to lay the rest on.
    /// </summary>
    public static (Canvas Canvas, Transform Card) CardScreen(World world, string canvasName, string cardName, int sortingOrder,
        float backdropAlpha, Vector2 cardSize, string title, float titleY, Vector2 titleBox, float titleSize)
    {
        var canvas = Canvas(world, canvasName, sortingOrder);
        var backdrop = Fill(world, canvas.Transform, "Backdrop");
        Image(backdrop.SceneObject, null, Night.WithAlpha(backdropAlpha), blocksPointer: true);
        var cardRect = Rect(world, canvas.Transform, cardName, Centre, Vector2.Zero, cardSize);
        Image(cardRect.SceneObject, SpriteNames.Panel, CardBlue, blocksPointer: true);
        var card = cardRect.Transform;
        Label(world, card, "Title", title, Centre, new Vector2(0f, titleY), titleBox, titleSize, Gold);
        return (canvas, card);
    }

    /// <summary>An element whose pivot sits <paramref name="position"/> away from the anchor point.</summary>
    public static UIRect Rect(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = world.CreateObject(name, parent).AddComponent<UIRect>();
        rect.SetAnchor(anchor);
        rect.AnchoredPosition = position;
        rect.Size = size;
        return rect;
    }

    /// <summary>An element that covers its parent.</summary>
    public static UIRect Fill(World world, Transform parent, string name)
    {
        var rect = world.CreateObject(name, parent).AddComponent<UIRect>();
        rect.Stretch();
        return rect;
    }

    public static Image Image(SceneObject obj, string? sprite, Color4 color, bool blocksPointer)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite is null ? null : Sprite.Get(sprite);
        image.Color = color;
        image.RaycastTarget = blocksPointer;
        return image;
    }

    public static TextLabel Label(World world, Transform parent, string name, string text, Vector2 anchor, Vector2 position,
        Vector2 size, float fontSize, Color4 color)
    {
        var rect = Rect(world, parent, name, anchor, position, size);
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        ScaledText.On(label);
        return label;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button TextButton(World world, Transform parent, string name, string caption, Vector2 position, Vector2 size,
        Color4 color, float fontSize)
    {
        var rect = Rect(world, parent, name, Centre, position, size);
        Image(rect.SceneObject, SpriteNames.Button, color, blocksPointer: true);
        var button = rect.SceneObject.AddComponent<Button>();
        var label = Fill(world, rect.Transform, "Caption").SceneObject.AddComponent<TextLabel>();
        label.Text = caption;
        label.FontSize = fontSize;
        label.Color = Color4.White;
        ScaledText.On(label);
        return button;
    }

    /// <summary>
    /// A round backdrop with an icon over the whole of it; the icon carries the button, so the
    /// button's image is the icon (the art keeps its glyph well inside the square).
    /// </summary>
    public static Button IconButton(UIRect slot, string icon)
    {
        var world = slot.World;
        Image(slot.SceneObject, SpriteNames.Button, Slate, blocksPointer: false);
        var iconRect = Fill(world, slot.Transform, "Icon");
        Image(iconRect.SceneObject, icon, Ink, blocksPointer: true);
        return iconRect.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// As <see cref="Wrap"/>, in as few lines, but each as near the same length as the words allow:
    /// the narrowest width that needs no more lines than <paramref name="width"/> does.
    /// </summary>
    public static List<string> WrapEvenly(string text, int width)
    {
        var lines = Wrap(text, width);
        for (int w = 1; w < width; w++)
        {
            var narrower = Wrap(text, w);
            if (narrower.Count == lines.Count)
                return narrower;
        }
        return lines;
    }

    /// <summary>Breaks a text into lines of at most <paramref name="width"/> characters at spaces (one label holds one line).</summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = line.Length == 0 ? word : line + " " + word;
                }
            }
            if (line.Length > 0)
                lines.Add(line);
        }
        return lines;
    }
}
