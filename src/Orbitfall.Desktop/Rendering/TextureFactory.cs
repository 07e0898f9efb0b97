using Microsoft.Xna.Framework.Graphics;
using Orbitfall.Desktop.Art;

namespace Orbitfall.Desktop.Rendering;

/// <summary>Turns painted pictures into textures, with a mip chain so sprites drawn small stay smooth.</summary>
internal static class TextureFactory
{
    public static Texture2D Create(GraphicsDevice device, PixelCanvas canvas, bool mipmaps) =>
        Create(device, canvas.Width, canvas.Height, Levels(canvas, mipmaps));

    /// <summary>A texture from its levels' RGBA bytes, largest first (one level: no mip chain).</summary>
    public static Texture2D Create(GraphicsDevice device, int width, int height, byte[][] levels)
    {
        var texture = new Texture2D(device, width, height, levels.Length > 1, SurfaceFormat.Color);
        int count = Math.Min(levels.Length, texture.LevelCount);
        for (int mip = 0; mip < count; mip++)
            texture.SetData(mip, null, levels[mip], 0, levels[mip].Length);
        return texture;
    }

    /// <summary>The picture as RGBA bytes, with its whole mip chain when asked: what a texture (and the art cache) holds.</summary>
    public static byte[][] Levels(PixelCanvas canvas, bool mipmaps)
    {
        int w = canvas.Width, h = canvas.Height;
        int count = 1;
        if (mipmaps)
        {
            for (int s = Math.Max(w, h); s > 1; s /= 2)
                count++;
        }
        var levels = new byte[count][];
        float[] level = canvas.Pixels;
        for (int mip = 0; mip < count; mip++)
        {
            levels[mip] = ToBytes(level, w * h);
            if (mip + 1 >= count)
                break;
            level = HalfSize(level, w, h, out int nw, out int nh);
            w = nw;
            h = nh;
        }
        return levels;
    }

    private static byte[] ToBytes(float[] premultiplied, int count)
    {
        var bytes = new byte[count * 4];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = ToByte(premultiplied[i]);
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Premultiplied pixels average correctly with a plain box filter.
    private static float[] HalfSize(float[] src, int w, int h, out int nw, out int nh)
    {
        nw = Math.Max(1, w / 2);
        nh = Math.Max(1, h / 2);
        var dst = new float[nw * nh * 4];
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                int y0 = Math.Min(y * 2, h - 1), y1 = Math.Min(y * 2 + 1, h - 1);
                for (int ch = 0; ch < 4; ch++)
                {
                    dst[(y * nw + x) * 4 + ch] = 0.25f * (
                        src[(y0 * w + x0) * 4 + ch] + src[(y0 * w + x1) * 4 + ch] +
                        src[(y1 * w + x0) * 4 + ch] + src[(y1 * w + x1) * 4 + ch]);
                }
            }
        return dst;
    }
}
