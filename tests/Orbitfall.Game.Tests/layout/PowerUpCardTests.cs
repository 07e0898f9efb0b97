using GameCore.Scenes;
using GameCore.Upgrades;
using Orbitfall.Engine;
using Orbitfall.Game.Tests;

namespace GameCore.Tests.Layout;

public class PowerUpCardTests
{
    // The name, the described line and the stat line "3 → 3.5" all start at one left edge, whatever the values.
    [Theory]
    [InlineData(1, 3f, 24f)]
    [InlineData(2, 3.5f, 28f)]
    [InlineData(12, 12.5f, 44f)]
    public void Every_line_of_every_card_starts_at_the_same_left_edge(int damage, float fireRate, float boost)
    {
        var t = new GameTestWorld();
        t.Load(GameTestWorld.Level(new System.Numerics.Vector3(0, -5, 0), GameTestWorld.PlanetAt(0, 0)));
        t.Assets.PlayerStats.Damage = damage;
        t.Assets.PlayerStats.FireRate = fireRate;
        t.Assets.PlayerStats.BoostedSpeed = boost;
        var canvas = t.World.CreateObject("Cards").AddComponent<Canvas>();
        foreach (var template in t.Templates.PowerUps.Upgrades)
        {
            var card = t.World.Instantiate(template.SceneObject, canvas.Transform);
            var labels = new List<TextLabel>();
            card.GetComponentsInChildren(labels);
            float left = Left(labels, "Name");
            Assert.Equal(left, Left(labels, template is UpgradeBaseWithText ? "From" : "Text"), 0.01f);
            if (template is UpgradeBaseWithText)
            {
                // Then the arrow and the new value, each after the one before.
                Assert.True(Left(labels, "Arrow") > Right(labels, "From"), card.Name);
                Assert.True(Left(labels, "To") > Right(labels, "Arrow"), card.Name);
            }
            t.World.Destroy(card);
        }
    }

    private static float Left(List<TextLabel> labels, string name) => labels.Find(l => l.Name == name)!.Rect!.GetScreenRect().Left;

    private static float Right(List<TextLabel> labels, string name) => labels.Find(l => l.Name == name)!.Rect!.GetScreenRect().Right;
}
