using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orbitfall.Engine;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Orbitfall.Desktop.Rendering;

// The kept layer of backdrop and lines, and putting back what the last frame drew over.
internal sealed partial class SceneRenderer
{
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
}
