using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Orbitfall.Desktop.Rendering;

/// <summary>
/// Text through FontStashSharp. Glyphs are rasterised at a fixed ladder of pixel sizes and drawn
/// scaled to the size asked for, whatever it is. A rung is rasterised the first time any text needs
/// it: the small rungs every printable character at once, since texts that change in play (numbers,
/// a card's words) are drawn from them; the large ones only digits and the texts prepared for them,
/// which are titles known before they show. So start-up pays only for the sizes its first screen
/// shows, and a rung in use does not rasterise (or allocate) again. Strings and string builders are
/// both drawn without copying.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    /// <summary>Pixel sizes glyphs are rasterised at; text between two rungs is drawn from the larger one, scaled down.</summary>
    public static readonly int[] Ladder = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128 };

    /// <summary>What a small rung rasterises ahead of play: every printable ASCII character.</summary>
    public const string Prerasterised =
        " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";

    /// <summary>
    /// The largest rung that holds every printable character. Above it a whole alphabet would cost
    /// pages of glyph texture (at 96 pixels, two pages of 512 for a nine-letter title).
    /// </summary>
    public const int FullAlphabetUpTo = 40;

    private const string Digits = " 0123456789";

    internal const int RegularPageWidth = 768;
    internal const int RegularPageHeight = 384;
    internal const int BoldPageHeight = 256;

    // Every ordered pair of digits, side by side: measured once per rung, so that the kerning of any
    // number (damage, coins, levels) is already cached and a new number grows no table in play.
    private static readonly string DigitPairs = MakeDigitPairs();

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly DynamicSpriteFont[] _regularFonts;
    private readonly DynamicSpriteFont[] _boldFonts;

    public TextRenderer(string fontFolder)
    {
        // A full page makes the next, so memory follows the sizes used; a page is sized to what a
        // screen uses, since the next one is mostly empty. The small rungs of a play screen fill
        // 512x527 of regular glyphs (a square page of 512 spilled a few of them onto a second one)
        // and 337 of the 384 rows of a page of 768x384, 379 at the largest text size. Bold sets titles and
        // buttons, a few words at a few sizes, under a sixth of a square page: its pages are half
        // as tall, which still holds the largest rung.
        _regular = new FontSystem(new FontSystemSettings { TextureWidth = RegularPageWidth, TextureHeight = RegularPageHeight, PremultiplyAlpha = true });
        _regular.AddFont(File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans.ttf")));
        _bold = new FontSystem(new FontSystemSettings { TextureWidth = 512, TextureHeight = BoldPageHeight, PremultiplyAlpha = true });
        _bold.AddFont(File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf")));
        _regularFonts = new DynamicSpriteFont[Ladder.Length];
        _boldFonts = new DynamicSpriteFont[Ladder.Length];
    }

    /// <summary>Rungs rasterised so far, of both faces: what start-up and play have asked for.</summary>
    public int RasterisedRungs
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Ladder.Length; i++)
                n += (_regularFonts[i] is null ? 0 : 1) + (_boldFonts[i] is null ? 0 : 1);
            return n;
        }
    }

    /// <summary>
    /// Draws one text. <paramref name="anchor"/> is the point the text hangs from: its left, centre
    /// or right end (by <paramref name="alignment"/>), vertically centred on the line.
    /// </summary>
    public RectangleF Draw(SpriteBatch batch, string text, Vector2 anchor, float pixelSize, Color colour, int alignment, bool bold)
    {
        if (text.Length == 0 || pixelSize < 1f || colour.A == 0)
            return Nothing;
        var font = Pick(batch, pixelSize, bold, out float scale);
        var size = font.MeasureString(text) * scale;
        var at = Place(anchor, size, alignment);
        font.DrawText(batch, text, at, colour, 0f, Vector2.Zero, new Vector2(scale));
        return Covered(at, size, pixelSize);
    }

    public RectangleF Draw(SpriteBatch batch, StringBuilder text, Vector2 anchor, float pixelSize, Color colour, int alignment, bool bold)
    {
        if (text.Length == 0 || pixelSize < 1f || colour.A == 0)
            return Nothing;
        var font = Pick(batch, pixelSize, bold, out float scale);
        var size = font.MeasureString(text) * scale;
        var at = Place(anchor, size, alignment);
        font.DrawText(batch, text, at, colour, 0f, Vector2.Zero, new Vector2(scale));
        return Covered(at, size, pixelSize);
    }

    private static readonly RectangleF Nothing = new(0f, 0f, -1f, -1f);

    // What a text drawn at that place may cover: glyphs reach past the measured box (accents,
    // descenders, a bold face's overhang), by well under half the size.
    private static RectangleF Covered(Vector2 at, Vector2 size, float pixelSize)
    {
        float m = pixelSize * 0.5f;
        return new RectangleF(at.X - m, at.Y - m, size.X + m * 2f, size.Y + m * 2f);
    }

    /// <summary>-1 left, 0 centre, 1 right.</summary>
    private static Vector2 Place(Vector2 anchor, Vector2 size, int alignment)
    {
        float x = alignment < 0 ? anchor.X : alignment > 0 ? anchor.X - size.X : anchor.X - size.X * 0.5f;
        // Whole pixels keep glyph edges crisp when no scaling is involved.
        return new Vector2(MathF.Round(x), MathF.Round(anchor.Y - size.Y * 0.5f));
    }

    private DynamicSpriteFont Pick(SpriteBatch batch, float pixelSize, bool bold, out float scale)
    {
        int i = 0;
        while (i < Ladder.Length - 1 && Ladder[i] < pixelSize - 0.01f)
            i++;
        scale = pixelSize / Ladder[i];
        var fonts = bold ? _boldFonts : _regularFonts;
        return fonts[i] ?? (fonts[i] = Rasterise(batch, bold ? _bold : _regular, Ladder[i]));
    }

    private static DynamicSpriteFont Rasterise(SpriteBatch batch, FontSystem system, int size)
    {
        var font = system.GetFont(size);
        string glyphs = size <= FullAlphabetUpTo ? Prerasterised : Digits;
        PutOnPage(batch, font, glyphs);
        font.MeasureString(glyphs);
        font.MeasureString(DigitPairs);
        return font;
    }

    // Drawn once where nothing shows (far off the view and fully transparent) inside the batch that
    // is open: that is what makes FontStashSharp put the glyphs on its page.
    private static void PutOnPage(SpriteBatch batch, DynamicSpriteFont font, string glyphs) =>
        font.DrawText(batch, glyphs, new Vector2(-100000f, -100000f), Color.Transparent);

    /// <summary>
    /// Rasterises the rung <paramref name="pixelSize"/> is drawn from, if it is not yet, with the
    /// glyphs of <paramref name="text"/>, and measures the text at it, so that its first draw makes
    /// nothing: for a text that is known before it shows (a screen's labels while the screen is
    /// still hidden). Needs an open batch.
    /// </summary>
    public void Prepare(SpriteBatch batch, string text, float pixelSize, bool bold)
    {
        if (pixelSize < 1f)
            return;
        var font = Pick(batch, pixelSize, bold, out _);
        if (text.Length > 0)
        {
            PutOnPage(batch, font, text);
            font.MeasureString(text);
        }
    }

    /// <summary>Pages of glyph texture made so far, both faces together.</summary>
    public int GlyphPages => _regular.Atlases.Count + _bold.Atlases.Count;

    private static string MakeDigitPairs()
    {
        var sb = new StringBuilder(200);
        for (char a = '0'; a <= '9'; a++)
        {
            for (char b = '0'; b <= '9'; b++)
                sb.Append(a).Append(b);
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}
