using System.Numerics;
using GameCore;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.powerups;

// The offer keeps a planet about to burst in sight: its card moves off it, or lets it show.
public class OfferPlacementTests
{
    [Theory]
    [InlineData(735f, 0.6f, "top")] // under the middle card's lower edge
    [InlineData(230f, 0.6f, "bottom")] // under its upper edge
    [InlineData(735f, 0f, "middle")] // nothing fills soon: the card stays where it was made
    [InlineData(480f, 0.6f, "middle, light")] // covered wherever it goes: the level dims less
    public void The_card_leaves_a_planet_that_fills_soon_in_sight(float screenY, float heal, string where)
    {
        var t = new GameTestWorld();
        var calm = GameTestWorld.PlanetAt(12f, 0f, 3f);
        calm.HealSpeed = 0f;
        var fuse = GameTestWorld.PlanetAt(-2f, 0f, 3f);
        fuse.HealSpeed = heal * fuse.MaxHealth / 8f; // from half full: fills in under 8 s when it heals
        var level = GameTestWorld.Level(new Vector3(12f, 4f, 0f), calm, fuse);
        level.CameraSize = 16f;
        t.Load(level);
        t.Step();
        // The planet at that height on the screen, a little left of the middle.
        var planet = t.FindAll<Planet>().Single(p => p.Transform.Position.X < 0f);
        planet.Transform.Position = t.Find<Camera>().ScreenToWorld(new Vector2(230f, screenY));
        var placement = t.Find<OfferPlacement>();
        float middle = placement.card!.AnchoredPosition.Y;
        float alpha = placement.backdrop!.Color.A;

        placement.Place();

        float at = placement.card.AnchoredPosition.Y;
        switch (where)
        {
            case "top":
                Assert.True(at > middle);
                break;
            case "bottom":
                Assert.True(at < middle);
                break;
            default:
                Assert.Equal(middle, at);
                break;
        }
        Assert.Equal(where.EndsWith("light", StringComparison.Ordinal), placement.CoversDanger);
        Assert.Equal(placement.CoversDanger ? OfferPlacement.LightBackdropAlpha : alpha, placement.backdrop.Color.A);
        // The picker's buttons move with their card.
        Assert.Equal(at - 60f, placement.picker!.AnchoredPosition.Y, 3);
    }
}
