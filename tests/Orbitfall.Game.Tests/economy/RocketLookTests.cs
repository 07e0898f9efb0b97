using GameCore.Scenes;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.Economy;

public class RocketLookTests
{
    private static SpriteRenderer Hull(SceneObject ship)
    {
        foreach (var child in ship.Transform.Children)
        {
            if (child.SceneObject.Name == "Hull")
                return child.SceneObject.GetComponent<SpriteRenderer>()!;
        }
        throw new InvalidOperationException($"{ship.Name} has no hull");
    }

    // A merged rocket has to read as a higher rank: a picture of its own (its bands count the
    // level) and a bigger hull than the level below; even a level-1 escort is as long as the ship.
    [Theory]
    [InlineData(1, SpriteNames.Rocket)]
    [InlineData(2, SpriteNames.Rocket2)]
    [InlineData(3, SpriteNames.Rocket3)]
    [InlineData(4, SpriteNames.Rocket4)]
    public void Each_rocket_level_has_its_own_picture_and_a_bigger_hull_than_the_one_below(int level, string sprite)
    {
        var t = new GameTestWorld();
        var rockets = t.Templates.Rockets.ByLevel;
        var hull = Hull(rockets[level - 1].SceneObject);

        Assert.Equal(sprite, hull.Sprite!.Name);
        Assert.Equal(sprite, RocketTemplates.SpriteOf(level));
        Assert.Equal(RocketTemplates.TintOf(level), hull.Color);
        Assert.True(hull.Size.X >= Hull(t.Templates.Ship).Size.X, $"a level-{level} rocket is drawn smaller than the ship");
        if (level > 1)
            Assert.True(hull.Size.X > Hull(rockets[level - 2].SceneObject).Size.X, $"level {level} is not bigger than level {level - 1}");
    }
}
