using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Orbitfall.Engine;

namespace Orbitfall.Desktop;

/// <summary>Writes the back buffer as drawn this frame (before it is presented) to a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>False (with one logged line) when the file could not be written.</summary>
    public static bool Capture(GraphicsDevice device, string file, ILog log)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new Color[w * h];
        device.GetBackBufferData(pixels);
        // The window is opaque whatever the back buffer's alpha holds.
        for (int i = 0; i < pixels.Length; i++)
            pixels[i].A = 255;
        try
        {
            using var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
            texture.SetData(pixels);
            using var stream = File.Create(file);
            texture.SaveAsPng(stream, w, h);
            log.Info($"screenshot: {w}x{h} written to {file}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"screenshot: could not write {file}: {e.Message}");
            return false;
        }
    }
}
