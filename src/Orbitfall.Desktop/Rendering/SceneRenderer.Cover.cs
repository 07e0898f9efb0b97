using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Rendering;

// Whether a frame is hidden by one plain picture over the whole view, and clearing to it.
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// The topmost canvas whose first drawn picture is a plain, fully opaque rectangle over the whole
    /// view (a curtain at its darkest, a loading screen's or the settings' backdrop), or -1: all that
    /// is drawn before that picture is hidden by it.
    /// </summary>
    internal static int CoveredCanvas(DrawList<Canvas> canvases, out Image? cover)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (FirstDrawnImage(canvases[i]) is { } image && IsPlainOverView(image) && ColorConvert.Premultiplied(image.DrawColor).A == 255
                && !IsButtonFace(image))
            {
                cover = image;
                return i;
            }
        }
        cover = null;
        return -1;
    }

    /// <summary>
    /// True when what is on screen is one opaque colour: a cover with nothing drawn over it. Such a
    /// frame needs neither the art nor a shader, so it can come up before they are ready.
    /// </summary>
    public static bool IsPlainColour(World world, out Color colour)
    {
        var canvases = world.Render.Canvases;
        int covered = CoveredCanvas(canvases, out var cover);
        colour = Color.Black;
        if (covered < 0 || (world.UI.IsFocusShown && world.UI.FocusedButton is not null))
            return false;
        // The cover is the first picture its canvas draws, so only what comes after it can show.
        for (int i = covered; i < canvases.Count; i++)
        {
            var graphics = canvases[i].GetGraphics();
            for (int k = 0; k < graphics.Length; k++)
            {
                var g = graphics[k];
                if (ReferenceEquals(g, cover))
                    continue;
                if (g is Image image && image.DrawColor.A > 0f && image.FillAmount > 0f && TryRect(image, out _))
                    return false;
                if (g is TextLabel label && label.DrawColor.A > 0f && TryRect(label, out _)
                    && (label.TextBuilder is { Length: > 0 } || !string.IsNullOrEmpty(label.Text)))
                    return false;
            }
        }
        colour = ColorConvert.Premultiplied(cover!.DrawColor);
        return true;
    }

    /// <summary>
    /// Clears the view (the viewport only, so a letterbox's bars stay black) to the cover's colour.
    /// </summary>
    public static void ClearCovered(GraphicsDevice device, Image cover) => ClearView(device, ColorConvert.Premultiplied(cover.DrawColor));

    public static void ClearView(GraphicsDevice device, Color colour)
    {
        // A scissored clear is a draw to the driver, with a shader of its own: only for a letterbox.
        var bounds = device.Viewport.Bounds;
        var pp = device.PresentationParameters;
        RenderTarget2D? target = null;
        if (device.RenderTargetCount > 0)
        {
            device.GetRenderTargets(BoundTargets);
            target = BoundTargets[0].RenderTarget as RenderTarget2D;
        }
        int width = target?.Width ?? pp.BackBufferWidth, height = target?.Height ?? pp.BackBufferHeight;
        if (bounds.X == 0 && bounds.Y == 0 && bounds.Width == width && bounds.Height == height)
        {
            device.Clear(colour);
            return;
        }
        var rasterizer = device.RasterizerState;
        device.RasterizerState = ScissorToViewport;
        device.ScissorRectangle = device.Viewport.Bounds;
        device.Clear(colour);
        device.RasterizerState = rasterizer;
    }

    private static readonly RenderTargetBinding[] BoundTargets = new RenderTargetBinding[4];
    private static readonly RasterizerState ScissorToViewport = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private static Image? FirstDrawnImage(Canvas canvas)
    {
        var graphics = canvas.GetGraphics();
        for (int k = 0; k < graphics.Length; k++)
        {
            if (graphics[k] is Image image && image.DrawColor.A > 0f && image.FillAmount > 0f && TryRect(image, out _))
                return image;
        }
        return null;
    }

    private static bool IsPlainOverView(Image image) =>
        image.Sprite is null && image.FillAmount >= 1f && TryRect(image, out var r) && r.X <= 0f && r.Y <= 0f
        && r.X + r.Width >= Letterbox.VirtualWidth && r.Y + r.Height >= Letterbox.VirtualHeight;

    // A button's face is drawn pushed in while pressed: it may not cover the whole view then.
    private static bool IsButtonFace(Image image) => image.GetComponent<Button>() is { } button && ReferenceEquals(button.TargetGraphic, image);
}
