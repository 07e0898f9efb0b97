using GameCore.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orbitfall.Engine;
using NVector2 = System.Numerics.Vector2;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Orbitfall.Desktop.Rendering;

// The interface canvases: images, labels, sliced panels and the focus ring.
internal sealed partial class SceneRenderer
{
    private void DrawCanvas(Canvas canvas, Image? skip)
    {
        // Canvas pixels to view pixels: 1 for screen space; the camera's zoom for world space.
        float scale = 1f;
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
            scale = NVector2.Distance(canvas.CanvasToScreen(NVector2.Zero), canvas.CanvasToScreen(NVector2.UnitY));

        // Images first, then the canvas's text above them: text comes from the font's own texture,
        // and every switch between the two textures is a draw call, which a software renderer
        // feels. Within a canvas, text is meant to read above its panels and buttons.
        var graphics = canvas.GetGraphics();
        for (int i = 0; i < graphics.Length; i++)
        {
            if (graphics[i] is Image image && !ReferenceEquals(image, skip) && TryRect(image, out var rect))
                DrawImage(image, rect);
        }
        if (ReferenceEquals(canvas, _focusCanvas) && _focusGraphic is not null && TryRect(_focusGraphic, out var focusRect))
            DrawFocusRing(focusRect);
        for (int i = 0; i < graphics.Length; i++)
        {
            if (graphics[i] is TextLabel label && TryRect(label, out var rect))
                DrawLabel(label, rect, scale);
        }
    }

    // The ring goes with the focused button's canvas, over its images and under its text, so a
    // canvas drawn above (the curtain of a scene change) covers it as it covers the button.
    private void FindFocus(World world)
    {
        _focusCanvas = null;
        _focusGraphic = null;
        var ui = world.UI;
        var button = ui.FocusedButton;
        if (!ui.IsFocusShown || button is null)
            return;
        _focusGraphic = button.TargetGraphic ?? button.GetComponent<UIGraphic>();
        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
            {
                _focusCanvas = canvas;
                return;
            }
        }
    }

    private void MarkText(RectangleF r) => _tiles.Mark(r.X, r.Y, r.X + r.Width, r.Y + r.Height);

    private void Mark(RectangleF r) => _tiles.Mark(r.X, r.Y, r.X + r.Width, r.Y + r.Height);

    private void DrawFocusRing(RectangleF rect)
    {
        _focusArt ??= _atlas.Get(Sprite.Get(SpriteNames.FocusRing));
        var ring = new RectangleF(rect.X - FocusMargin, rect.Y - FocusMargin, rect.Width + FocusMargin * 2f, rect.Height + FocusMargin * 2f);
        Room(9);
        Mark(ring);
        DrawSliced(_focusArt, ring, FocusColour);
    }

    private SpriteArt? _focusArt;

    private static bool TryRect(UIGraphic g, out RectangleF rect)
    {
        var r = g.GetScreenRect();
        rect = new RectangleF(r.X, r.Y, r.Width, r.Height);
        return r.Width > 0f && r.Height > 0f;
    }

    private void DrawImage(Image image, RectangleF rect)
    {
        var colour = image.DrawColor;
        var button = image.GetComponent<Button>();
        if (button is not null && ReferenceEquals(button.TargetGraphic, image))
        {
            if (!button.Interactable)
            {
                // Disabled: greyed as well as faded, so it reads as off even in colour.
                float grey = colour.R * 0.3f + colour.G * 0.59f + colour.B * 0.11f;
                colour = Color4.Lerp(colour, new Color4(grey, grey, grey, colour.A), 0.7f);
            }
            else if (button.IsPressed)
            {
                // Pressed: pushed in a little.
                float inset = MathF.Min(rect.Width, rect.Height) * 0.04f;
                rect = new RectangleF(rect.X + inset, rect.Y + inset * 1.5f, rect.Width - inset * 2f, rect.Height - inset * 2f);
            }
        }
        var premultiplied = ColorConvert.Premultiplied(colour);
        if (premultiplied.A == 0)
            return;

        // An image without a sprite is a plain rectangle (a backdrop, a dimmer), not the disc a
        // missing sprite falls back to.
        var art = image.Sprite is null ? _atlas.Solid : _atlas.Get(image.Sprite);
        float fill = image.FillAmount;
        if (fill <= 0f)
            return;
        if (fill < 1f && image.FillMethod == ImageFillMethod.Radial)
        {
            EndBatch();
            Mark(rect);
            _fans.DrawRadial(art.Texture, art.Source, rect, fill, premultiplied);
            BeginBatch();
            return;
        }

        var tex = art.Texture;
        var full = art.Source;
        var src = full;
        if (fill < 1f)
        {
            if (image.FillMethod == ImageFillMethod.Horizontal)
            {
                rect = rect with { Width = rect.Width * fill };
                if (art.SliceBorder == 0)
                    src.Width = Math.Max(1, (int)MathF.Round(full.Width * fill));
            }
            else
            {
                float h = rect.Height * fill;
                rect = new RectangleF(rect.X, rect.Y + rect.Height - h, rect.Width, h);
                if (art.SliceBorder == 0)
                {
                    int sh = Math.Max(1, (int)MathF.Round(full.Height * fill));
                    src = new Rectangle(full.X, full.Bottom - sh, full.Width, sh);
                }
            }
        }

        Room(art.SliceBorder > 0 ? 9 : 1);
        Mark(rect);
        if (art.SliceBorder > 0)
            DrawSliced(art, rect, premultiplied);
        else
            _batch.Draw(tex, new XnaVector2(rect.X, rect.Y), src, premultiplied, 0f, XnaVector2.Zero,
                new XnaVector2(rect.Width / src.Width, rect.Height / src.Height), SpriteEffects.None, 0f);
    }

    /// <summary>Nine-slice: corners kept at their size (shrunk only when the rectangle is too small), edges and middle stretched.</summary>
    private void DrawSliced(SpriteArt art, RectangleF rect, Color colour)
    {
        var tex = art.Texture;
        var full = art.Source;
        int b = art.SliceBorder;
        float d = MathF.Min(b, MathF.Min(rect.Width, rect.Height) * 0.5f);
        float x0 = rect.X, x1 = rect.X + d, x2 = rect.X + rect.Width - d, x3 = rect.X + rect.Width;
        float y0 = rect.Y, y1 = rect.Y + d, y2 = rect.Y + rect.Height - d, y3 = rect.Y + rect.Height;
        int tx0 = full.X, tx1 = full.X + b, tx2 = full.Right - b, tx3 = full.Right;
        int ty0 = full.Y, ty1 = full.Y + b, ty2 = full.Bottom - b, ty3 = full.Bottom;
        for (int row = 0; row < 3; row++)
        {
            float dy0 = row == 0 ? y0 : row == 1 ? y1 : y2;
            float dy1 = row == 0 ? y1 : row == 1 ? y2 : y3;
            int sy0 = row == 0 ? ty0 : row == 1 ? ty1 : ty2;
            int sy1 = row == 0 ? ty1 : row == 1 ? ty2 : ty3;
            if (dy1 - dy0 <= 0f)
                continue;
            if (row == 1)
                CropMiddle(ref sy0, ref sy1, dy1 - dy0);
            for (int col = 0; col < 3; col++)
            {
                float dx0 = col == 0 ? x0 : col == 1 ? x1 : x2;
                float dx1 = col == 0 ? x1 : col == 1 ? x2 : x3;
                int sx0 = col == 0 ? tx0 : col == 1 ? tx1 : tx2;
                int sx1 = col == 0 ? tx1 : col == 1 ? tx2 : tx3;
                if (dx1 - dx0 <= 0f)
                    continue;
                if (col == 1)
                    CropMiddle(ref sx0, ref sx1, dx1 - dx0);
                var src = new Rectangle(sx0, sy0, sx1 - sx0, sy1 - sy0);
                _batch.Draw(tex, new XnaVector2(dx0, dy0), src, colour, 0f, XnaVector2.Zero,
                    new XnaVector2((dx1 - dx0) / src.Width, (dy1 - dy0) / src.Height), SpriteEffects.None, 0f);
            }
        }
    }

    // The middle strip of a sliced sprite is the same all along its length, so a strip squeezed into
    // fewer pixels than it has takes its own middle part instead: squeezed whole, a small button's
    // ring sampled a blurred mip level that smeared the band across the hole as a faint cross.
    private static void CropMiddle(ref int from, ref int to, float span)
    {
        int wanted = Math.Max(1, (int)MathF.Ceiling(span));
        if (wanted >= to - from)
            return;
        from = (from + to - wanted) / 2;
        to = from + wanted;
    }

    private void DrawCentred(SpriteArt art, XnaVector2 centre, NVector2 size, float rotation, Color colour)
    {
        var src = art.Source;
        var effects = SpriteEffects.None;
        // A negative scale mirrors the sprite.
        if (size.X < 0f)
        {
            effects |= SpriteEffects.FlipHorizontally;
            size.X = -size.X;
        }
        if (size.Y < 0f)
        {
            effects |= SpriteEffects.FlipVertically;
            size.Y = -size.Y;
        }
        if (size.X < 0.01f || size.Y < 0.01f)
            return;
        // The same texels at the same scale, without a border that shows nothing.
        var drawn = art.WorldSource;
        if (drawn.Width != src.Width)
        {
            size.X *= drawn.Width / (float)src.Width;
            size.Y *= drawn.Height / (float)src.Height;
            src = drawn;
        }
        Room(1);
        _tiles.MarkTurned(centre.X, centre.Y, size.X, size.Y);
        _batch.Draw(art.Texture, centre, src, colour, rotation, new XnaVector2(src.Width * 0.5f, src.Height * 0.5f),
            new XnaVector2(size.X / src.Width, size.Y / src.Height), effects, 0f);
    }

    private static int Align(TextAlignment a) => a == TextAlignment.Left ? -1 : a == TextAlignment.Right ? 1 : 0;
}
