using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orbitfall.Desktop.Art;

namespace Orbitfall.Desktop.Rendering;

/// <summary>Turns painted pictures into textures, with a mip chain so sprites drawn small stay smooth.</summary>
internal static class TextureFactory
{
    public static Texture2D Create(GraphicsDevice device, PixelCanvas canvas, bool mipmaps)
    {
        int w = canvas.Width, h = canvas.Height;
        var texture = new Texture2D(device, w, h, mipmaps, SurfaceFormat.Color);
        float[] level = canvas.Pixels;
        for (int mip = 0; mip < texture.LevelCount; mip++)
        {
            texture.SetData(mip, null, ToColors(level, w * h), 0, w * h);
            if (mip + 1 >= texture.LevelCount)
                break;
            level = HalfSize(level, w, h, out int nw, out int nh);
            w = nw;
            h = nh;
        }
        return texture;
    }

    private static Color[] ToColors(float[] premultiplied, int count)
    {
        var colours = new Color[count];
        for (int i = 0; i < count; i++)
        {
            int k = i * 4;
            colours[i] = new Color(
                ToByte(premultiplied[k]), ToByte(premultiplied[k + 1]), ToByte(premultiplied[k + 2]), ToByte(premultiplied[k + 3]));
        }
        return colours;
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
