using System.Runtime.CompilerServices;
using System.Text;
using GameCore.Scenes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orbitfall.Engine;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Orbitfall.Desktop.Rendering;

/// <summary>
/// Draws what the engine's scene holds into the 540 × 960 view, in this order: the backdrop, then
/// per camera the lines, sprites, particles and world-space text, then the interface canvases.
/// Everything is converted to view pixels on the CPU; reading the model and drawing allocate nothing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly SpriteAtlas _atlas;
    private readonly TextRenderer _text;
    // Lines and fans share the sprites' shader (a second copy of SpriteBatch's own, not a second program).
    private readonly SpriteEffect _shapes;
    private readonly LineBatch _lines;
    private readonly FanBatch _fans;
    private readonly Texture2D _background;
    private bool _batchOpen;

    // MonoGame's batch grows its store of sprites by half whenever one batch holds more than any
    // before, which a busy frame (bullets, particles, a hundred numbers) can do long after start-up,
    // making garbage in play. So a batch is ended and begun again at this many sprites, and the
    // store grows to that in the warm-up.
    internal const int BatchSprites = 1024;
    private int _batched;
    private readonly RenderTarget2D _staticLayer;
    private readonly RenderTargetBinding[] _savedTargets = new RenderTargetBinding[4];
    private int _staticSignature;
    // What of the target the next frame must put back from the kept layer.
    private readonly DirtyTiles _tiles = new(Letterbox.VirtualWidth, Letterbox.VirtualHeight);
    private KeptTarget _lastTarget;
    // Whether the window's back buffer still holds the last frame after it was presented: asked of
    // the driver once (a pixel planted in one frame and read back in the next), since a driver that
    // flips or discards buffers would show stale tiles.
    private int _backBufferKeeps;
    private bool _probePlanted;
    private int _backBufferWidth;
    private int _backBufferHeight;
    private Color _probeColour;
    private readonly Color[] _probePixel = new Color[1];
    private Canvas? _focusCanvas;
    private UIGraphic? _focusGraphic;

    // Gold as the screens' titles, around the focused button.
    private static readonly Color FocusColour = new(255, 227, 160, 255);
    private const float FocusMargin = 9f;
    private bool _staticValid;
    // Made the first time play stands still under a dimmer: a run that never pauses never holds them.
    private RenderTarget2D? _under;
    private RenderTarget2D? _paused;
    private Image? _dimmer;
    private int _underSignature;
    private bool _underValid;
    private int _pausedSignature;
    private bool _pausedValid;

    // Bilinear within the nearest mip level: half the texel reads of trilinear, which matters on a
    // software rasteriser and is not visible on sprites that do not change size every frame.
    private static readonly SamplerState Sampler = new()
    {
        Filter = TextureFilter.LinearMipPoint,
        AddressU = TextureAddressMode.Clamp,
        AddressV = TextureAddressMode.Clamp,
    };

    public SceneRenderer(GraphicsDevice device, SpriteAtlas atlas, TextRenderer text, Texture2D background)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _atlas = atlas;
        _text = text;
        _background = background;
        _shapes = new SpriteEffect(device);
        var solid = atlas.Solid;
        _lines = new LineBatch(device, _shapes, Sampler, solid.Texture,
            new XnaVector2(solid.Source.X + solid.Source.Width * 0.5f, solid.Source.Y + solid.Source.Height * 0.5f));
        _staticLayer = new RenderTarget2D(device, Letterbox.VirtualWidth, Letterbox.VirtualHeight, false,
            SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.DiscardContents);
        _fans = new FanBatch(device, _shapes, Sampler);
    }

    public SpriteBatch Batch => _batch;

    /// <summary>
    /// Draws once with each kind of state the scene is drawn with, into the kept layer (whose kind of
    /// target the paused screens' targets share) and into the frame's own target, where a few pixels
    /// in a corner are drawn over by the next frame. The driver builds a shader for each the first
    /// time it is used (tens of milliseconds on a software rasteriser), so this moves that work to a
    /// moment nothing moves on screen.
    /// </summary>
    public void WarmUp()
    {
        var viewport = SaveTarget(out int saved);
        _device.SetRenderTarget(_staticLayer);
        WarmUpStates(_background);
        WarmUpLine();
        RestoreTarget(saved, viewport);
        WarmUpStates(_staticLayer);
        WarmUpLine();
        _staticValid = false;
    }

    // Lines go into the kept layer, and those that move into the frame's target.
    private void WarmUpLine()
    {
        _lines.BeginStrip();
        _lines.AddPoint(new XnaVector2(1f, 1f), 1f, Color.Transparent);
        _lines.AddPoint(new XnaVector2(3f, 3f), 1f, Color.Transparent);
        _lines.EndStrip(loop: false);
        _lines.Flush();
    }

    // An opaque copy, a blended sprite and a radial fill.
    private void WarmUpStates(Texture2D opaque)
    {
        var corner = new Rectangle(0, 0, 4, 4);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        _batch.Draw(opaque, corner, Color.White);
        _batch.End();
        BeginBatch();
        for (int i = 0; i < BatchSprites; i++)
            _batch.Draw(_atlas.Solid.Texture, corner, _atlas.Solid.Source, Color.Transparent);
        EndBatch();
        _fans.DrawRadial(_atlas.Solid.Texture, _atlas.Solid.Source, new RectangleF(0f, 0f, 4f, 4f), 0.5f, Color.Transparent);
    }

    /// <summary>
    /// True when drawing now would put down exactly the frame drawn last, the kept frame of a screen
    /// that holds play (the same hash of everything drawn, the focus ring included): the host then
    /// draws and presents nothing, and the window keeps showing it.
    /// </summary>
    public bool IsUnchanged(World world)
    {
        if (!_drewKept || !_pausedValid || world.Time.TimeScale != 0f || !ReferenceEquals(world.Scenes.ActiveScene, _preparedScene))
            return false;
        var render = world.Render;
        if (CoveredCanvas(render.Canvases, out _) >= 0)
            return false;
        int dimmed = DimmedCanvas(render.Canvases, out _dimmer);
        if (dimmed < 0)
            return false;
        FindFocus(world);
        var (_, whole) = Signatures(render, dimmed, _dimmer);
        return whole == _pausedSignature;
    }

    // Whether the last frame drawn was the kept paused frame put down whole.
    private bool _drewKept;

    public void Draw(World world) => Draw(world, KeptTarget.None);

    /// <summary>
    /// Draws the frame into the bound target; <paramref name="target"/> says whether that target
    /// still holds this renderer's last frame, so that only what changed is put back.
    /// </summary>
    public void Draw(World world, KeptTarget target)
    {
        LastFramePartial = false;
        // A back buffer of another size is a new one, whatever the driver kept of the old.
        var pp = _device.PresentationParameters;
        if (target == KeptTarget.BackBuffer && (pp.BackBufferWidth != _backBufferWidth || pp.BackBufferHeight != _backBufferHeight))
        {
            _backBufferWidth = pp.BackBufferWidth;
            _backBufferHeight = pp.BackBufferHeight;
            _lastTarget = KeptTarget.None;
        }
        if (target != _lastTarget)
        {
            _tiles.Forget();
            _probePlanted = false;
            _lastTarget = target;
        }
        if (target == KeptTarget.BackBuffer && _backBufferKeeps < 0)
            target = KeptTarget.None;
        _drewKept = false;
        var render = world.Render;
        if (!ReferenceEquals(world.Scenes.ActiveScene, _preparedScene))
            PrepareTexts(world);
        FindFocus(world);
        int covered = CoveredCanvas(render.Canvases, out var cover);
        if (covered >= 0)
        {
            // Nothing under an opaque curtain or backdrop shows: one clear stands for all of it.
            _pausedValid = false;
            _underValid = false;
            _lastFrameValid = false;
            ForgetTarget();
            ClearCovered(_device, cover!);
            BeginBatch();
            DrawCanvasesFrom(render, covered, cover);
            EndBatch();
            return;
        }
        int dimmed = world.Time.TimeScale == 0f ? DimmedCanvas(render.Canvases, out _dimmer) : -1;
        if (dimmed < 0)
        {
            _dimmer = null;
            _pausedValid = false;
            _underValid = false;
            _lastFrameValid = false;
            bool checking = target == KeptTarget.BackBuffer && _backBufferKeeps == 0;
            if (checking && _probePlanted)
                CheckProbe();
            bool track = target == KeptTarget.Preserved || (target == KeptTarget.BackBuffer && _backBufferKeeps > 0);
            if (!track)
                _tiles.Forget();
            DrawBeneath(render, render.Canvases.Count, null);
            BeginBatch();
            DrawCanvasesFrom(render, render.Canvases.Count, null);
            EndBatch();
            if (checking && _backBufferKeeps == 0)
                PlantProbe();
            return;
        }
        ForgetTarget();
        DrawPaused(render, dimmed);
    }

    /// <summary>Whether the last frame drawn put back only the tiles the frame before drew over.</summary>
    public bool LastFramePartial { get; private set; }

    /// <summary>The target no longer holds the last frame as drawn (cleared, or drawn whole otherwise).</summary>
    public void ForgetTarget()
    {
        _tiles.Forget();
        _probePlanted = false;
    }

    // One pixel of the frame, one step off in blue (no eye sees it, and the next frame puts it back).
    private void PlantProbe()
    {
        _device.GetBackBufferData(new Rectangle(0, 0, 1, 1), _probePixel, 0, 1);
        var c = _probePixel[0];
        _probeColour = new Color(c.R, c.G, (byte)(c.B ^ 1), (byte)255);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        _batch.Draw(_atlas.Solid.Texture, new Rectangle(0, 0, 1, 1), _atlas.Solid.Source, _probeColour);
        _batch.End();
        _probePlanted = true;
        _tiles.Forget();
    }

    // Read before anything is drawn: the planted pixel is there only when the buffer was kept.
    private void CheckProbe()
    {
        _device.GetBackBufferData(new Rectangle(0, 0, 1, 1), _probePixel, 0, 1);
        var c = _probePixel[0];
        _backBufferKeeps = c.R == _probeColour.R && c.G == _probeColour.G && c.B == _probeColour.B ? 1 : -1;
        _probePlanted = false;
        _tiles.Forget();
    }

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

    // Each row's runs of tiles drawn over last frame, as one copy each from the kept layer.
    private void PutBackTiles()
    {
        const int size = DirtyTiles.Size;
        for (int r = 0; r < _tiles.Rows; r++)
        {
            int c = 0;
            while (c < _tiles.Columns)
            {
                if (!_tiles.WasDrawn(c, r))
                {
                    c++;
                    continue;
                }
                int start = c;
                while (c < _tiles.Columns && _tiles.WasDrawn(c, r))
                    c++;
                int x = start * size, y = r * size;
                var rect = new Rectangle(x, y, Math.Min(c * size, Letterbox.VirtualWidth) - x, Math.Min(size, Letterbox.VirtualHeight - y));
                _batch.Draw(_staticLayer, rect, rect, Color.White);
            }
        }
    }

    // The canvases from index first on, the dimmer that opens the first of them left out.
    private void DrawCanvasesFrom(RenderRegistry render, int first, Image? skip)
    {
        var canvases = render.Canvases;
        for (int i = first; i < canvases.Count; i++)
            DrawCanvas(canvases[i], i == first ? skip : null);
    }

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

    private Viewport SaveTarget(out int saved)
    {
        saved = Math.Min(_device.RenderTargetCount, _savedTargets.Length);
        if (saved > 0)
            _device.GetRenderTargets(_savedTargets);
        return _device.Viewport;
    }

    private void RestoreTarget(int saved, Viewport viewport)
    {
        if (saved == 0)
            _device.SetRenderTarget(null);
        else
            _device.SetRenderTarget((RenderTarget2D)_savedTargets[0].RenderTarget);
        _device.Viewport = viewport;
    }

    private static int LinesSignature(RenderRegistry render)
    {
        var hash = new HashCode();
        hash.Add(render.Lines.Version);
        hash.Add(render.Cameras.Version);
        var lines = render.Lines;
        for (int i = 0; i < lines.Count; i++)
            hash.Add(lines[i].Version);
        AddCameras(ref hash, render.Cameras);
        return hash.ToHashCode();
    }

    private void RedrawStaticLayer(RenderRegistry render)
    {
        var viewport = SaveTarget(out int saved);
        _device.SetRenderTarget(_staticLayer);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        _batch.Draw(_background, new Rectangle(0, 0, Letterbox.VirtualWidth, Letterbox.VirtualHeight), Color.White);
        _batch.End();
        var cameras = render.Cameras;
        for (int c = 0; c < cameras.Count; c++)
            DrawLines(render.Lines, cameras[c], moving: false);
        RestoreTarget(saved, viewport);
    }

    /// <summary>
    /// Marks each line as moving when it changed since the last frame (a laser's beam, a bolt of
    /// lightning) or is new, settled otherwise. Only settled lines are kept in the layer: one that
    /// changes every frame would have the layer drawn again every frame, a whole view's worth of
    /// pixels and a wait for the rasteriser at the switch of target.
    /// </summary>
    private void SortLines(DrawList<LineRenderer> lines)
    {
        if (_lineMoving.Length < lines.Count)
            _lineMoving = new bool[Math.Max(lines.Count, _lineMoving.Length * 2)];
        _anyLineMoving = false;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            bool moving = !_lineSeen.TryGetValue(line, out int seen) || seen != line.Version;
            if (moving)
                _lineSeen[line] = line.Version;
            _lineMoving[i] = moving;
            _anyLineMoving |= moving;
        }
    }

    // What the layer holds: the settled lines as they are, seen through each camera.
    private int LayerSignature(RenderRegistry render)
    {
        var hash = new HashCode();
        hash.Add(render.Cameras.Version);
        var lines = render.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            if (_lineMoving[i])
                continue;
            hash.Add(RuntimeHelpers.GetHashCode(lines[i]));
            hash.Add(lines[i].Version);
        }
        AddCameras(ref hash, render.Cameras);
        return hash.ToHashCode();
    }

    // Where each camera looks from and how much it shows: what the lines are drawn through.
    private static void AddCameras(ref HashCode hash, DrawList<Camera> cameras)
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            hash.Add(cam.Transform.Position);
            hash.Add(cam.OrthographicSize);
            hash.Add(cam.ScreenSize);
        }
    }

    private readonly Dictionary<LineRenderer, int> _lineSeen = new(ReferenceEqualityComparer.Instance);
    private bool[] _lineMoving = new bool[64];
    private bool _anyLineMoving;

    private void BeginBatch()
    {
        if (_batchOpen)
            return;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Sampler, DepthStencilState.None, RasterizerState.CullNone);
        _batchOpen = true;
        _batched = 0;
    }

    // Makes room in the open batch for this many sprites (a text: at most one per character).
    private void Room(int sprites)
    {
        if (!_batchOpen)
            return;
        if (_batched + sprites > BatchSprites && _batched > 0)
        {
            EndBatch();
            BeginBatch();
        }
        _batched += sprites;
    }

    private void EndBatch()
    {
        if (!_batchOpen)
            return;
        _batch.End();
        _batchOpen = false;
    }

    // The lines that changed since the last frame (moving) or those that did not (settled).
    private void DrawLines(DrawList<LineRenderer> lines, Camera camera, bool moving)
    {
        float ppu = camera.PixelsPerUnit;
        for (int i = 0; i < lines.Count; i++)
        {
            if (_lineMoving[i] != moving)
                continue;
            var line = lines[i];
            var points = line.Positions;
            if (points.Length < 2)
                continue;
            // Width and colour run along the length, as a fraction of the whole.
            float total = 0f;
            for (int k = 1; k < points.Length; k++)
                total += NVector3.Distance(points[k - 1], points[k]);
            if (line.Loop)
                total += NVector3.Distance(points[^1], points[0]);
            if (total <= 0f)
                continue;

            _lines.BeginStrip();
            float along = 0f;
            var last = NVector2.Zero;
            for (int k = 0; k < points.Length; k++)
            {
                if (k > 0)
                    along += NVector3.Distance(points[k - 1], points[k]);
                float t = along / total;
                var at = camera.WorldToScreen(points[k]);
                float width = line.WidthAt(t) * ppu;
                // Each segment's box, widened past its mitred joins.
                if (moving)
                {
                    var from = k > 0 ? last : at;
                    float pad = width * 2f + 2f;
                    _tiles.Mark(MathF.Min(from.X, at.X) - pad, MathF.Min(from.Y, at.Y) - pad, MathF.Max(from.X, at.X) + pad, MathF.Max(from.Y, at.Y) + pad);
                    last = at;
                }
                _lines.AddPoint(ToXna(at), width, ColorConvert.Straight(line.ColorAt(t)));
            }
            if (moving && line.Loop)
            {
                var first = camera.WorldToScreen(points[0]);
                float pad = MathF.Max(line.WidthAt(0f), line.WidthAt(1f)) * ppu * 2f + 2f;
                _tiles.Mark(MathF.Min(first.X, last.X) - pad, MathF.Min(first.Y, last.Y) - pad, MathF.Max(first.X, last.X) + pad, MathF.Max(first.Y, last.Y) + pad);
            }
            _lines.EndStrip(line.Loop);
        }
        _lines.Flush();
    }

    private void DrawSprites(DrawList<SpriteRenderer> sprites, Camera camera)
    {
        float ppu = camera.PixelsPerUnit;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var colour = ColorConvert.Premultiplied(s.Color);
            if (colour.A == 0)
                continue;
            var size = s.WorldSize * ppu;
            DrawCentred(_atlas.Get(s.Sprite), ToXna(camera.WorldToScreen(s.Transform.Position)), size, -s.WorldAngle, colour);
        }
    }

    private void DrawParticles(DrawList<ParticleSystem> systems, Camera camera)
    {
        float ppu = camera.PixelsPerUnit;
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            var art = _atlas.Get(system.Sprite);
            var particles = system.Particles;
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                var colour = ColorConvert.Premultiplied(p.Color);
                if (colour.A == 0 || p.Size <= 0f)
                    continue;
                float px = p.Size * ppu;
                DrawCentred(art, ToXna(camera.WorldToScreen(p.Position)), new NVector2(px, px), -p.Rotation, colour);
            }
        }
    }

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

    private static XnaVector2 ToXna(NVector2 v) => new(v.X, v.Y);

    public void Dispose()
    {
        _staticLayer.Dispose();
        _under?.Dispose();
        _paused?.Dispose();
        _shapes.Dispose();
        _batch.Dispose();
    }
}
