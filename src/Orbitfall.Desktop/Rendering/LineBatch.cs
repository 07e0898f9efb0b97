using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Orbitfall.Desktop.Rendering;

/// <summary>
/// Thick lines as triangle strips in screen pixels. Each point carries its own width and colour;
/// a one-pixel feather fading to transparent runs along both sides, so edges look anti-aliased at
/// any width without multisampling. Joints are mitred (capped so sharp turns do not spike).
/// Buffers grow to the largest frame seen and are then reused: drawing allocates nothing.
/// Drawn with the sprites' own shader and state over one white texel of the sprite page, so the
/// driver keeps one shader program instead of a second (each program holds megabytes of its
/// compiler's state on a software rasteriser).
/// </summary>
internal sealed class LineBatch
{
    private const float Feather = 1f;
    private const float MaxMiter = 2.5f;

    private readonly GraphicsDevice _device;
    private readonly SpriteEffect _effect;
    private readonly Texture2D _white;
    private readonly SamplerState _sampler;
    private readonly Vector2 _whiteUv;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private short[] _indices = new short[4096 * 5];
    private int _vertexCount;
    private int _indexCount;

    private Vector2[] _points = new Vector2[256];
    private float[] _widths = new float[256];
    private Color[] _colours = new Color[256];
    private int _pointCount;

    /// <param name="white">A page with an opaque white block at <paramref name="whiteTexel"/> (its centre, in pixels).</param>
    public LineBatch(GraphicsDevice device, SpriteEffect effect, SamplerState sampler, Texture2D white, Vector2 whiteTexel)
    {
        _device = device;
        _effect = effect;
        _sampler = sampler;
        _white = white;
        _whiteUv = new Vector2(whiteTexel.X / white.Width, whiteTexel.Y / white.Height);
    }

    public void BeginStrip() => _pointCount = 0;

    /// <summary>Adds a point in screen pixels with its full width in pixels and straight (not premultiplied) colour.</summary>
    public void AddPoint(Vector2 position, float width, Color colour)
    {
        if (_pointCount == _points.Length)
        {
            Array.Resize(ref _points, _points.Length * 2);
            Array.Resize(ref _widths, _widths.Length * 2);
            Array.Resize(ref _colours, _colours.Length * 2);
        }
        // Skip repeated points: they have no direction.
        if (_pointCount > 0 && Vector2.DistanceSquared(_points[_pointCount - 1], position) < 1e-6f)
            return;
        _points[_pointCount] = position;
        _widths[_pointCount] = width;
        _colours[_pointCount] = colour;
        _pointCount++;
    }

    public void EndStrip(bool loop)
    {
        int n = _pointCount;
        if (loop && n > 2 && Vector2.DistanceSquared(_points[0], _points[n - 1]) < 1e-6f)
            n--; // The loop closes itself; a duplicated last point would make a zero-length segment.
        if (n < 2)
            return;
        if (n < 3)
            loop = false;

        int segments = loop ? n : n - 1;
        int needVertices = (loop ? n + 1 : n) * 4;
        int needIndices = segments * 18;
        if (needVertices > short.MaxValue)
            return; // Far beyond any line the game draws; refuse rather than wrap indices.
        if (_vertexCount + needVertices > _vertices.Length || _indexCount + needIndices > _indices.Length)
        {
            Flush();
            if (needVertices > _vertices.Length)
                Array.Resize(ref _vertices, needVertices);
            if (needIndices > _indices.Length)
                Array.Resize(ref _indices, needIndices);
        }

        int first = _vertexCount;
        int emitted = loop ? n + 1 : n;
        for (int k = 0; k < emitted; k++)
        {
            int i = k % n;
            var p = _points[i];
            Vector2 dirIn, dirOut;
            if (loop)
            {
                dirIn = Direction(_points[(i - 1 + n) % n], p);
                dirOut = Direction(p, _points[(i + 1) % n]);
            }
            else
            {
                dirIn = i > 0 ? Direction(_points[i - 1], p) : Direction(p, _points[i + 1]);
                dirOut = i < n - 1 ? Direction(p, _points[i + 1]) : dirIn;
            }
            var tangent = dirIn + dirOut;
            tangent = tangent.LengthSquared() < 1e-8f ? dirOut : Vector2.Normalize(tangent);
            var normal = new Vector2(-tangent.Y, tangent.X);
            var segNormal = new Vector2(-dirOut.Y, dirOut.X);
            float miter = 1f / MathF.Max(Vector2.Dot(normal, segNormal), 1f / MaxMiter);

            float width = _widths[i];
            var colour = _colours[i];
            if (width < Feather)
            {
                // Thinner than a pixel: keep one pixel and fade it, which reads as thinner.
                colour *= MathF.Max(width, 0f) / Feather;
                width = Feather;
            }
            if (!loop && (i == 0 || i == n - 1))
                p += (i == 0 ? -tangent : tangent) * (Feather * 0.5f); // ends reach their points despite the feather

            float inner = MathF.Max(width * 0.5f - Feather * 0.5f, 0f) * miter;
            float outer = (width * 0.5f + Feather * 0.5f) * miter;
            var premultiplied = new Color(
                (byte)(colour.R * colour.A / 255), (byte)(colour.G * colour.A / 255), (byte)(colour.B * colour.A / 255), colour.A);
            int v = _vertexCount;
            _vertices[v] = new VertexPositionColorTexture(new Vector3(p + normal * outer, 0f), Color.Transparent, _whiteUv);
            _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(p + normal * inner, 0f), premultiplied, _whiteUv);
            _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(p - normal * inner, 0f), premultiplied, _whiteUv);
            _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(p - normal * outer, 0f), Color.Transparent, _whiteUv);
            _vertexCount += 4;
        }

        for (int s = 0; s < segments; s++)
        {
            int a = first + s * 4;
            int b = a + 4;
            for (int band = 0; band < 3; band++)
            {
                int ix = _indexCount;
                _indices[ix] = (short)(a + band);
                _indices[ix + 1] = (short)(b + band);
                _indices[ix + 2] = (short)(a + band + 1);
                _indices[ix + 3] = (short)(a + band + 1);
                _indices[ix + 4] = (short)(b + band);
                _indices[ix + 5] = (short)(b + band + 1);
                _indexCount += 6;
            }
        }
    }

    /// <summary>Draws what has been added since the last flush.</summary>
    public void Flush()
    {
        if (_indexCount == 0)
        {
            _vertexCount = 0;
            return;
        }
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = _sampler;
        // After the pass, which binds the effect's own (empty) texture parameter.
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.Textures[0] = _white;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        _vertexCount = 0;
        _indexCount = 0;
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector2.UnitX;
    }
}
