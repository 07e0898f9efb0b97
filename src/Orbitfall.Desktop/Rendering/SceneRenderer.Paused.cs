using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orbitfall.Engine;
using NVector2 = System.Numerics.Vector2;

namespace Orbitfall.Desktop.Rendering;

// Play standing still under a screen that dims it: the kept frames and what tells a changed one.
internal sealed partial class SceneRenderer
{
    // Whether the last frame drawn was the kept paused frame put down whole.
    private bool _drewKept;

    // Play stands still under a screen that dims it (an offer, the pause screen, an end screen):
    // the whole frame is kept in a target and put down in one opaque copy for as long as nothing
    // drawn changes. What lies under the dimmer, the dimmer included, is kept in a second target,
    // so that a change on the screen itself (a button pressed, a label counting) redraws only the
    // screen. A change is found by hashing exactly what would be drawn, so an animation running on
    // unscaled time beneath, a new scene or a lost target each redraw honestly.
    // A target is filled only with what was already drawn the same way the frame before, and at
    // most one a frame: while the dimmer fades in or the cards slide, keeping each frame would cost
    // a target's worth of drawing on top of the frame (and a wait for the rasteriser at every
    // switch of target), so those frames are drawn as in play.
    private void DrawPaused(RenderRegistry render, int dimmed)
    {
        var (under, whole) = Signatures(render, dimmed, _dimmer);
        bool underSettled = _lastFrameValid && under == _lastUnder;
        bool wholeSettled = _lastFrameValid && whole == _lastWhole;
        _lastUnder = under;
        _lastWhole = whole;
        _lastFrameValid = true;

        if (_pausedValid && whole == _pausedSignature)
        {
            PutWhole(_paused!);
            _drewKept = true;
            return;
        }
        bool underKept = _underValid && under == _underSignature;
        if (!underKept && !underSettled)
        {
            // Still moving beneath: a frame as in play.
            DrawBeneath(render, dimmed, _dimmer);
            BeginBatch();
            DrawCanvasesFrom(render, dimmed, _dimmer);
            EndBatch();
            return;
        }
        var viewport = SaveTarget(out int saved);
        if (!underKept)
        {
            _under ??= NewViewTarget();
            _device.SetRenderTarget(_under);
            DrawBeneath(render, dimmed, _dimmer);
            _underSignature = under;
            _underValid = true;
            _pausedValid = false;
        }
        else if (wholeSettled)
        {
            _paused ??= NewViewTarget();
            _device.SetRenderTarget(_paused);
            PutWhole(_under!);
            BeginBatch();
            DrawCanvasesFrom(render, dimmed, _dimmer);
            EndBatch();
            _pausedSignature = whole;
            _pausedValid = true;
            RestoreTarget(saved, viewport);
            PutWhole(_paused);
            _drewKept = true;
            return;
        }
        RestoreTarget(saved, viewport);
        PutWhole(_under!);
        BeginBatch();
        DrawCanvasesFrom(render, dimmed, _dimmer);
        EndBatch();
    }

    // What lies under the dimmer, and the whole frame, as hashes of exactly what would be drawn.
    private (int Under, int Whole) Signatures(RenderRegistry render, int dimmed, Image? dimmer)
    {
        // The focus ring moves without anything else changing: where it is counts as drawn.
        int focus = _focusGraphic is null ? 0 : RuntimeHelpers.GetHashCode(_focusGraphic);
        int under = HashCode.Combine(UnderSignature(render, dimmed), focus);
        var hash = new HashCode();
        hash.Add(under);
        AddCanvases(ref hash, render.Canvases, dimmed, dimmer);
        return (under, hash.ToHashCode());
    }

    private RenderTarget2D NewViewTarget() => new(_device, Letterbox.VirtualWidth, Letterbox.VirtualHeight, false,
        SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.DiscardContents);

    private void PutWhole(Texture2D texture)
    {
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        _batch.Draw(texture, new Rectangle(0, 0, Letterbox.VirtualWidth, Letterbox.VirtualHeight), Color.White);
        _batch.End();
    }

    private int _lastUnder;
    private int _lastWhole;
    private bool _lastFrameValid;

    /// <summary>
    /// The backdrop, the lines, every camera's world, the canvases below <paramref name="canvasCount"/>
    /// and, when given, the dimmer that opens the canvas at that index.
    /// </summary>
    private void DrawBeneath(RenderRegistry render, int canvasCount, Image? dimmer)
    {
        var cameras = render.Cameras;

        // The backdrop and the lines (orbits, bridges) rarely change, and on a software rasteriser
        // every blended pixel counts: they are kept drawn in a layer of their own, redrawn only
        // when a settled line, the set of them or a camera changes, and put down in one opaque
        // pass. Lines that move are drawn over it each frame.
        SortLines(render.Lines);
        int signature = LayerSignature(render);
        if (!_staticValid || signature != _staticSignature)
        {
            RedrawStaticLayer(render);
            _staticSignature = signature;
            _staticValid = true;
            _tiles.Forget();
        }
        // Where the target still holds the last frame, only the tiles it drew over are put back.
        _tiles.BeginFrame();
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        if (_tiles.All)
        {
            _batch.Draw(_staticLayer, new Rectangle(0, 0, Letterbox.VirtualWidth, Letterbox.VirtualHeight), Color.White);
            _tiles.Restored();
        }
        else
        {
            PutBackTiles();
            LastFramePartial = true;
        }
        _batch.End();
        if (_anyLineMoving)
        {
            for (int c = 0; c < cameras.Count; c++)
                DrawLines(render.Lines, cameras[c], moving: true);
        }

        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            BeginBatch();
            DrawSprites(render.Sprites, camera);
            DrawParticles(render.Particles, camera);
            DrawWorldTexts(render.WorldTexts, camera);
            EndBatch();
        }

        BeginBatch();
        var canvases = render.Canvases;
        for (int i = 0; i < canvasCount; i++)
            DrawCanvas(canvases[i], null);
        if (dimmer is not null && TryRect(dimmer, out var rect))
            DrawImage(dimmer, rect);
        EndBatch();
    }

    // The canvases from index first on, the dimmer that opens the first of them left out.
    private void DrawCanvasesFrom(RenderRegistry render, int first, Image? skip)
    {
        var canvases = render.Canvases;
        for (int i = first; i < canvases.Count; i++)
            DrawCanvas(canvases[i], i == first ? skip : null);
    }

    /// <summary>
    /// The topmost canvas whose first drawn picture is a plain rectangle over the whole view (a
    /// dimmer), or -1. Everything drawn before that picture lies under it.
    /// </summary>
    private static int DimmedCanvas(DrawList<Canvas> canvases, out Image? dimmer)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (FirstDrawnImage(canvases[i]) is { } image && IsPlainOverView(image))
            {
                dimmer = image;
                return i;
            }
        }
        dimmer = null;
        return -1;
    }

    private int UnderSignature(RenderRegistry render, int dimmed)
    {
        var hash = new HashCode();
        hash.Add(LinesSignature(render));
        hash.Add(render.Sprites.Count);
        hash.Add(render.Particles.Count);
        hash.Add(render.WorldTexts.Count);
        hash.Add(render.Canvases.Count);
        var sprites = render.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            hash.Add(RuntimeHelpers.GetHashCode(s));
            hash.Add(s.Sprite is null ? 0 : RuntimeHelpers.GetHashCode(s.Sprite));
            Add(ref hash, s.Color);
            hash.Add(s.Transform.Position);
            hash.Add(s.WorldSize);
            hash.Add(s.WorldAngle);
        }
        var systems = render.Particles;
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            hash.Add(system.Sprite is null ? 0 : RuntimeHelpers.GetHashCode(system.Sprite));
            var particles = system.Particles;
            hash.Add(particles.Length);
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                hash.Add(p.Position);
                hash.Add(p.Size);
                hash.Add(p.Rotation);
                Add(ref hash, p.Color);
            }
        }
        var texts = render.WorldTexts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            hash.Add(t.Transform.Position);
            hash.Add(t.Transform.LossyScale);
            hash.Add(t.FontSize);
            hash.Add((int)t.Alignment);
            Add(ref hash, t.Color);
            if (t.TextBuilder is { } worldBuilder)
                AddText(ref hash, worldBuilder);
            else
                AddText(ref hash, t.Text);
        }
        AddCanvases(ref hash, render.Canvases, 0, null, dimmed);
        if (_dimmer is { } dimmer)
            AddGraphic(ref hash, dimmer);
        return hash.ToHashCode();
    }

    // The canvases from index first up to (not including) end, the given graphic left out.
    private static void AddCanvases(ref HashCode hash, DrawList<Canvas> canvases, int first, UIGraphic? skip, int end = int.MaxValue)
    {
        end = Math.Min(end, canvases.Count);
        for (int i = first; i < end; i++)
        {
            var canvas = canvases[i];
            hash.Add(RuntimeHelpers.GetHashCode(canvas));
            if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
                hash.Add(canvas.CanvasToScreen(NVector2.Zero) - canvas.CanvasToScreen(NVector2.UnitY));
            var graphics = canvas.GetGraphics();
            hash.Add(graphics.Length);
            for (int k = 0; k < graphics.Length; k++)
            {
                if (!ReferenceEquals(graphics[k], skip))
                    AddGraphic(ref hash, graphics[k]);
            }
        }
    }

    private static void AddGraphic(ref HashCode hash, UIGraphic g)
    {
        hash.Add(RuntimeHelpers.GetHashCode(g));
        var r = g.GetScreenRect();
        hash.Add(r.X);
        hash.Add(r.Y);
        hash.Add(r.Width);
        hash.Add(r.Height);
        Add(ref hash, g.DrawColor);
        if (g is Image image)
        {
            hash.Add(image.Sprite is null ? 0 : RuntimeHelpers.GetHashCode(image.Sprite));
            hash.Add(image.FillAmount);
            hash.Add((int)image.FillMethod);
            if (image.GetComponent<Button>() is { } button)
            {
                hash.Add(button.Interactable);
                hash.Add(button.IsPressed);
            }
        }
        else if (g is TextLabel label)
        {
            hash.Add(label.FontSize);
            hash.Add(label.Rect?.ScaleInCanvas() ?? 1f);
            hash.Add((int)label.Alignment);
            // The builder first: reading Text of a label that draws a builder makes a string.
            if (label.TextBuilder is { } builder)
                AddText(ref hash, builder);
            else
                AddText(ref hash, label.Text);
        }
    }

    private static void Add(ref HashCode hash, Color4 c)
    {
        hash.Add(c.R);
        hash.Add(c.G);
        hash.Add(c.B);
        hash.Add(c.A);
    }

    private static void AddText(ref HashCode hash, string text) => hash.Add(string.GetHashCode(text.AsSpan()));

    private static void AddText(ref HashCode hash, StringBuilder builder)
    {
        hash.Add(builder.Length);
        foreach (var chunk in builder.GetChunks())
            hash.Add(string.GetHashCode(chunk.Span));
    }
}
