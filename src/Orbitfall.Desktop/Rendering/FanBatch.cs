using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Orbitfall.Desktop.Rendering;

/// <summary>Textured triangle fans: an image shown in part, clockwise from twelve o'clock (radial fill).</summary>
internal sealed class FanBatch
{
    private readonly GraphicsDevice _device;
    private readonly SpriteEffect _effect;
    private readonly SamplerState _sampler;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[16];
    private readonly float[] _angles = new float[8];

    // The sprites' own shader and sampler: one shader program and one set of state for the driver to build.
    public FanBatch(GraphicsDevice device, SpriteEffect effect, SamplerState sampler)
    {
        _device = device;
        _effect = effect;
        _sampler = sampler;
    }

    /// <summary>Draws the part <paramref name="fill"/> (0..1) of the texture's <paramref name="source"/> pixels over the rectangle, with a premultiplied colour.</summary>
    public void DrawRadial(Texture2D texture, Rectangle source, RectangleF rect, float fill, Color colour)
    {
        if (fill <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return;
        float sweep = MathF.Min(fill, 1f) * MathF.Tau;
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;

        // Angles clockwise from up: the start, each corner passed, the end. Between two of them the
        // edge is straight, so the fan follows the rectangle exactly.
        int n = 0;
        _angles[n++] = 0f;
        float corner = MathF.Atan2(hw, hh);
        float c0 = corner, c1 = MathF.PI - corner, c2 = MathF.PI + corner, c3 = MathF.Tau - corner;
        if (c0 < sweep) _angles[n++] = c0;
        if (c1 < sweep) _angles[n++] = c1;
        if (c2 < sweep) _angles[n++] = c2;
        if (c3 < sweep) _angles[n++] = c3;
        _angles[n++] = sweep;

        var uv = new RectangleF(source.X / (float)texture.Width, source.Y / (float)texture.Height,
            source.Width / (float)texture.Width, source.Height / (float)texture.Height);
        int v = 0;
        for (int i = 0; i + 1 < n; i++)
        {
            _vertices[v++] = Vertex(centre, rect, uv, colour);
            _vertices[v++] = Vertex(Edge(centre, hw, hh, _angles[i]), rect, uv, colour);
            _vertices[v++] = Vertex(Edge(centre, hw, hh, _angles[i + 1]), rect, uv, colour);
        }

        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = _sampler;
        // After the pass, which binds the effect's own (empty) texture parameter.
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.Textures[0] = texture;
        _device.DrawUserPrimitives(PrimitiveType.TriangleList, _vertices, 0, v / 3);
    }

    // Where the ray from the centre at this angle (clockwise from up) leaves the rectangle.
    private static Vector2 Edge(Vector2 centre, float hw, float hh, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }

    // Texture coordinates follow the point's place in the rectangle, inside the sprite's part of the page.
    private static VertexPositionColorTexture Vertex(Vector2 p, RectangleF rect, RectangleF uv, Color colour) =>
        new(new Vector3(p, 0f), colour, new Vector2(
            uv.X + (p.X - rect.X) / rect.Width * uv.Width,
            uv.Y + (p.Y - rect.Y) / rect.Height * uv.Height));
}
