using System.Reflection;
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
        AtlasPacker.Pack(sizes, SpriteAtlas.Padding, out int page);
        Assert.True(page <= 1024, $"the sprites need a {page} px page");
    }
}
