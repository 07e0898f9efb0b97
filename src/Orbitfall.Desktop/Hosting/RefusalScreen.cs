using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Orbitfall.Desktop.Rendering;

namespace Orbitfall.Desktop;

/// <summary>
/// What the window shows when a level of the game's own cannot be loaded (a damaged or missing file
/// in the install): the reason on screen, as it also went to standard error, for
/// <see cref="Seconds"/> or until a key or a click, after which the game closes. A black window with
/// the reason only in a terminal nobody looks at would read as a hang.
/// </summary>
internal sealed class RefusalScreen(string reason)
{
    public const double Seconds = 8;

    private const int LineChars = 34;
    private const int MaxLines = 8;

    private readonly string[] _lines = Wrap(reason, LineChars, MaxLines);
    private double _shown;
    private bool _wasDown = true;

    /// <summary>True once the screen has been up long enough, or a key or button went down after it came up.</summary>
    public bool Update(double seconds, KeyboardState keys, MouseState mouse)
    {
        _shown += seconds;
        bool down = keys.GetPressedKeyCount() > 0 || mouse.LeftButton == ButtonState.Pressed;
        bool pressed = down && !_wasDown;
        _wasDown = down;
        return _shown >= Seconds || pressed;
    }

    public void Draw(GraphicsDevice device, SpriteBatch batch, TextRenderer? text, Letterbox box)
    {
        device.Clear(Color.Black);
        if (text is null)
            return;
        float scale = box.Scale;
        var transform = Matrix.CreateScale(scale) * Matrix.CreateTranslation(box.X, box.Y, 0f);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, transformMatrix: transform);
        float centre = Letterbox.VirtualWidth / 2f;
        text.Draw(batch, "This level cannot be loaded", new Vector2(centre, 330f), 30f, Color.White, 0, bold: true);
        float y = 400f;
        foreach (string line in _lines)
        {
            text.Draw(batch, line, new Vector2(centre, y), 20f, new Color(235, 205, 160), 0, bold: false);
            y += 30f;
        }
        int left = Math.Max(0, (int)Math.Ceiling(Seconds - _shown));
        text.Draw(batch, "The game closes in " + left.ToString(CultureInfo.InvariantCulture) + " s.", new Vector2(centre, 700f), 18f, Color.Gray, 0, bold: false);
        text.Draw(batch, "Reinstalling it puts the file back.", new Vector2(centre, 730f), 18f, Color.Gray, 0, bold: false);
        batch.End();
    }

    /// <summary>Words onto lines of at most <paramref name="width"/> characters (a longer word is cut), at most <paramref name="maxLines"/> of them.</summary>
    internal static string[] Wrap(string text, int width, int maxLines)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string rest = word;
            while (rest.Length > 0)
            {
                int room = line.Length == 0 ? width : width - line.Length - 1;
                if (rest.Length <= room)
                {
                    if (line.Length > 0)
                        line.Append(' ');
                    line.Append(rest);
                    rest = "";
                }
                else if (line.Length > 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                else
                {
                    lines.Add(rest[..width]);
                    rest = rest[width..];
                }
            }
        }
        if (line.Length > 0)
            lines.Add(line.ToString());
        if (lines.Count > maxLines)
        {
            lines.RemoveRange(maxLines, lines.Count - maxLines);
            lines[^1] = (lines[^1].Length > width - 3 ? lines[^1][..(width - 3)] : lines[^1]).TrimEnd() + "...";
        }
        return lines.ToArray();
    }
}
