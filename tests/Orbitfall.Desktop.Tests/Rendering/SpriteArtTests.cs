using System.Reflection;
using GameCore.Scenes;
using Orbitfall.Desktop.Art;
using Orbitfall.Desktop.Rendering;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Tests.Rendering;

public class SpriteArtTests
{
    public static TheoryData<string> EveryName()
    {
        var names = new TheoryData<string>();
        foreach (var field in typeof(SpriteNames).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.IsLiteral && field.FieldType == typeof(string))
                names.Add((string)field.GetRawConstantValue()!);
        return names;
    }

    // The sprites drawn without a border of theirs.
    public static TheoryData<string> FaintBordered()
    {
        var names = new TheoryData<string>();
        foreach (string name in SpriteAtlas.Painted)
            if (ArtPainter.FaintBorder(name) > 0)
                names.Add(name);
        return names;
    }

    // A name left out would be drawn as the fallback disc, which reads as a bug on screen.
    [Theory]
    [MemberData(nameof(EveryName))]
    public void EverySpriteName_IsPaintedWithSomethingVisible(string name)
    {
        Assert.Contains(name, SpriteAtlas.Painted);
        var canvas = ArtPainter.Paint(name);
        Assert.NotNull(canvas);
        int opaque = 0;
        for (int i = 3; i < canvas.Pixels.Length; i += 4)
            if (canvas.Pixels[i] > 0.5f)
                opaque++;
        Assert.True(opaque > 0, $"{name} has no opaque pixel");
    }

    [Fact]
    public void EveryPaintedSprite_FitsOnOnePage()
    {
        // The named sprites and the plain block for images without one.
        var sizes = SpriteAtlas.Painted.Select(n => { var c = ArtPainter.Paint(n)!; return (c.Width, c.Height); })
            .Append((SpriteAtlas.SolidSize, SpriteAtlas.SolidSize)).ToArray();
        AtlasPacker.Pack(sizes, SpriteAtlas.Padding, out int width, out int height);
        // Smaller than the square page of 1024 they once took: the page is memory for the whole run.
        Assert.True((long)width * height < 1024 * 1024 * 3 / 4, $"the sprites need a {width} x {height} px page");
    }

    // Effects are stretched over ships and planets: any alpha left at the border of their picture
    // would draw the edge of its quad, the square the freeze once showed.
    [Theory]
    [InlineData(SpriteNames.Frost)]
    [InlineData(SpriteNames.Flame)]
    [InlineData(SpriteNames.Glow)]
    public void An_effect_fades_to_nothing_at_the_border_of_its_picture(string name)
    {
        var c = ArtPainter.Paint(name)!;
        float border = 0f;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                if (x == 0 || y == 0 || x == c.Width - 1 || y == c.Height - 1)
                    border = MathF.Max(border, c.Pixels[(y * c.Width + x) * 4 + 3]);
            }
        Assert.True(border < 0.01f, $"{name} has alpha {border} at its border: the quad's edge would show");
    }

    // What a sprite is drawn without must show nothing, even at full strength over black.
    [Theory]
    [MemberData(nameof(FaintBordered))]
    public void A_faint_border_left_out_of_a_draw_holds_under_one_level(string name)
    {
        int inset = ArtPainter.FaintBorder(name);
        var c = ArtPainter.Paint(name)!;
        Assert.True(inset * 2 < Math.Min(c.Width, c.Height), $"{name}: a border of {inset} leaves nothing");
        float most = 0f;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
            {
                bool inBorder = x < inset || y < inset || x >= c.Width - inset || y >= c.Height - inset;
                for (int k = 0; inBorder && k < 4; k++)
                    most = MathF.Max(most, c.Pixels[(y * c.Width + x) * 4 + k]);
            }
        Assert.True(most * 255f < 1f, $"{name} shows {most * 255f:0.00} levels in the border it is drawn without");
    }

    // The frost lies over a round planet that grows and shrinks: round, feathered past the
    // planet's rim (no hard edge of its own), and over the planet a translucent shell that is
    // densest at the rim, so the planet still shows through.
    [Fact]
    public void The_frost_is_a_round_translucent_shell_with_a_soft_edge()
    {
        var c = ArtPainter.Paint(SpriteNames.Frost)!;
        float Alpha(int x, int y) => c.Pixels[(y * c.Width + x) * 4 + 3];
        float rim = EffectPainter.FrostPlanetRadius;
        float outer = 0f, step = 0f, centre = 0f, ring = 0f;
        int centres = 0, rings = 0;
        for (int y = 0; y < c.Height - 1; y++)
            for (int x = 0; x < c.Width - 1; x++)
            {
                float r = MathF.Sqrt(c.U(x) * c.U(x) + c.V(y) * c.V(y));
                float a = Alpha(x, y);
                if (r > 0.97f)
                    outer = MathF.Max(outer, a);
                if (r > rim + 0.02f)
                    step = MathF.Max(step, MathF.Max(MathF.Abs(Alpha(x + 1, y) - a), MathF.Abs(Alpha(x, y + 1) - a)));
                if (r < rim * 0.3f)
                {
                    centre += a;
                    centres++;
                }
                else if (r > rim * 0.9f && r < rim)
                {
                    ring += a;
                    rings++;
                }
            }
        centre /= centres;
        ring /= rings;

        Assert.True(outer < 0.01f, $"alpha {outer} in the corners of the circle: the frost is not round");
        Assert.True(step < 0.15f, $"alpha jumps by {step} between two pixels past the rim: a hard edge");
        Assert.InRange(centre, 0.1f, 0.6f);
        Assert.True(ring > centre + 0.15f, $"the rim ({ring}) should read denser than the middle ({centre})");
    }
}
