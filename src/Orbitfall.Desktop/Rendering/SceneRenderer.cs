using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orbitfall.Engine;
using NVector2 = System.Numerics.Vector2;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Orbitfall.Desktop.Rendering;

/// <summary>
/// Draws what the engine's scene holds into the 540 × 960 view, in this order: the backdrop, then
/// per camera the lines, sprites, particles and world-space text, then the interface canvases.
/// Everything is converted to view pixels on the CPU; reading the model and drawing allocate nothing.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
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
