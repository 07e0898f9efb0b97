using Orbitfall.Engine;
using NVector2 = System.Numerics.Vector2;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Orbitfall.Desktop.Rendering;

// Texts: rasterised ahead at a scene's first frame, and drawn.
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// At a scene's first frame: the size rung of every text it holds, shown or still hidden (an
    /// offer's cards, an end screen, the damage numbers' template), is rasterised and each text
    /// measured, so that a screen or a number showing for the first time in play makes nothing
    /// (a new rung is tens of kilobytes and milliseconds). The first frames of a scene lie under its
    /// curtain, where a slow frame does not show.
    /// </summary>
    private void PrepareTexts(World world)
    {
        _preparedScene = world.Scenes.ActiveScene;
        // The last scene's lines are gone with it.
        _lineSeen.Clear();
        _labels.Clear();
        _worldTexts.Clear();
        world.FindObjectsOfType(_labels, includeInactive: true);
        world.FindObjectsOfType(_worldTexts, includeInactive: true);
        var cameras = world.Render.Cameras;
        float ppu = cameras.Count > 0 ? cameras[0].PixelsPerUnit : 0f;
        BeginBatch();
        foreach (var label in _labels)
        {
            var canvas = label.Canvas;
            float scale = canvas is { RenderMode: CanvasRenderMode.WorldSpace }
                ? NVector2.Distance(canvas.CanvasToScreen(NVector2.Zero), canvas.CanvasToScreen(NVector2.UnitY))
                : 1f;
            _text.Prepare(_batch, label.Text, label.FontSize * scale * (label.Rect?.ScaleInCanvas() ?? 1f), bold: false);
        }
        if (ppu > 0f)
        {
            foreach (var text in _worldTexts)
                _text.Prepare(_batch, text.Text, text.FontSize * MathF.Abs(text.Transform.LossyScale.Y) * ppu, bold: true);
        }
        EndBatch();
        _labels.Clear();
        _worldTexts.Clear();
    }

    private Scene? _preparedScene;
    private readonly List<TextLabel> _labels = new();
    private readonly List<WorldText> _worldTexts = new();

    private void DrawWorldTexts(DrawList<WorldText> texts, Camera camera)
    {
        float ppu = camera.PixelsPerUnit;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            var colour = ColorConvert.Premultiplied(t.Color);
            float px = t.FontSize * MathF.Abs(t.Transform.LossyScale.Y) * ppu;
            var at = ToXna(camera.WorldToScreen(t.Transform.Position));
            int align = Align(t.Alignment);
            if (t.TextBuilder is { } builder)
            {
                Room(builder.Length);
                MarkText(_text.Draw(_batch, builder, at, px, colour, align, bold: true));
            }
            else
            {
                Room(t.Text.Length);
                MarkText(_text.Draw(_batch, t.Text, at, px, colour, align, bold: true));
            }
        }
    }

    private void DrawLabel(TextLabel label, RectangleF rect, float scale)
    {
        var colour = ColorConvert.Premultiplied(label.DrawColor);
        float px = label.FontSize * scale * (label.Rect?.ScaleInCanvas() ?? 1f);
        int align = Align(label.Alignment);
        float x = align < 0 ? rect.X : align > 0 ? rect.X + rect.Width : rect.X + rect.Width * 0.5f;
        var at = new XnaVector2(x, rect.Y + rect.Height * 0.5f);
        if (label.TextBuilder is { } builder)
        {
            Room(builder.Length);
            MarkText(_text.Draw(_batch, builder, at, px, colour, align, bold: false));
        }
        else
        {
            Room(label.Text.Length);
            MarkText(_text.Draw(_batch, label.Text, at, px, colour, align, bold: false));
        }
    }
}
