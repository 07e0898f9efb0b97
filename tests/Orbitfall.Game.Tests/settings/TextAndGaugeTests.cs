using System.Numerics;
using GameCore.Feedback;
using GameCore.Settings;

namespace GameCore.Tests.Settings;

public class TextAndGaugeTests
{
    // The authored size times the scale, held by the box's height and the text's estimated width, never below the authored size.
    [Theory]
    [InlineData(24f, 1.00f, 400f, 60f, "Every planet is down.", 24f)]
    [InlineData(24f, 1.50f, 400f, 60f, "Every planet is down.", 36f)]
    [InlineData(24f, 1.25f, 400f, 60f, "Every planet is down.", 30f)]
    [InlineData(24f, 1.50f, 400f, 30f, "Every planet is down.", 30f)]
    [InlineData(24f, 1.50f, 300f, 60f, "Every planet is down.", 27.40f)]
    [InlineData(24f, 1.50f, 100f, 60f, "Every planet is down.", 24f)]
    [InlineData(40f, 1.50f, 280f, 88f, "Play", 60f)]
    public void A_label_grows_as_far_as_its_box_allows(float authored, float scale, float width, float height, string text, float expected)
    {
        float size = ScaledText.FittedSize(authored, scale, new Vector2(width, height), null, text);

        Assert.Equal(expected, size, 2);
    }

    [Fact]
    public void A_counter_keeps_room_for_one_more_digit()
    {
        var coins = new System.Text.StringBuilder("9999");

        float size = ScaledText.FittedSize(28f, 1.5f, new Vector2(100f, 60f), coins, "");

        Assert.True(GameCore.Upgrades.ValueChangeRow.TextWidth("99999", size) <= 90.01f);
    }

    // Lit segments from the top, clockwise, as far as the planet has filled towards bursting (95 % here).
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 1)]
    [InlineData(0.475f, 12)]
    [InlineData(0.94f, 24)]
    [InlineData(0.95f, 24)]
    [InlineData(0.99f, 24)]
    public void The_gauge_lights_as_much_of_its_ring_as_the_planet_has_filled(float healthFraction, int lit)
    {
        var t = new Orbitfall.Game.Tests.GameTestWorld();
        t.Load(Orbitfall.Game.Tests.GameTestWorld.Level(new Vector3(0, 8, 0), Orbitfall.Game.Tests.GameTestWorld.PlanetAt(0, 0)));
        t.Step();
        var health = t.Find<PlanetHealth>();
        health.healSpeed = 0f;
        health.Health = health.maxHealth * healthFraction;
        t.Step();

        var gauge = t.Find<PlanetGauge>();
        Assert.Equal(lit, gauge.LitBeads);
        Assert.Equal(lit, gauge.beads.Count(b => b.Color.A > 0.5f));
        // Lit from the top clockwise: the first segment sits right of the top, the last left of it.
        if (lit > 0)
            Assert.True(gauge.beads[0].Transform.Position.X > 0f && gauge.beads[0].Transform.Position.Y > 0f);
    }

    // The tutorials' hints in the strip under the play area (98 px, 12 px off the edge).
    [Theory]
    [InlineData("Your ship fires on its own. Shoot the planet down before it swells and bursts.")]
    [InlineData("Hold anywhere to fly faster. Hold while your ship heads for the next planet.")]
    [InlineData("Tap when your ship meets the bridge end to cross. Save the small planet first!")]
    public void A_hint_grows_with_the_text_size_as_far_as_the_strip_allows(string hint)
    {
        const float room = 98f - 12f;
        var sizes = GameSettings.TextSizes.Select(s => HintText.For(hint, s / 100f, room)).ToArray();

        Assert.Equal(HintText.FontSize, sizes[0].FontSize);
        Assert.True(sizes[1].FontSize > sizes[0].FontSize, $"125 %: {sizes[1].FontSize}");
        Assert.True(sizes[2].FontSize >= sizes[1].FontSize);
        foreach (var layout in sizes)
        {
            Assert.Equal(hint, string.Join(" ", layout.Lines));
            Assert.True(layout.Lines.Count * layout.LineHeight <= room + 0.01f);
            Assert.True(layout.LineHeight >= layout.FontSize);
            Assert.All(layout.Lines, l => Assert.True(GameCore.Upgrades.ValueChangeRow.TextWidth(l, layout.FontSize) <= HintText.Width, l));
        }
    }
}
