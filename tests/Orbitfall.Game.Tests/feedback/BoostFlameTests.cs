using GameCore.Feedback;
using GameCore.Player;
using Orbitfall.Engine;
using Orbitfall.Game.Tests.powerups;

namespace Orbitfall.Game.Tests.Feedback;

public class BoostFlameTests
{
    public enum ShipKind
    {
        Player,
        Rocket,
        Mirror,
    }

    private static BoostFlame BoostOn(PowerUpWorld w, ShipKind kind)
    {
        var ship = kind switch
        {
            ShipKind.Player => w.T.Find<PlayerMono>().SceneObject,
            ShipKind.Rocket => w.World.Instantiate(w.T.Templates.Rockets.First).SceneObject,
            _ => w.World.Instantiate(w.Templates.MirrorShip).SceneObject,
        };
        w.T.Step();
        return ship.GetComponent<BoostFlame>()!;
    }

    // Every ship speeds up while the pointer is held, so every ship shows it: the flame grows out of
    // its engine (behind it: ships fly along their local -x), its glow brightens, and both are gone
    // once the hold ends.
    [Theory]
    [InlineData(ShipKind.Player)]
    [InlineData(ShipKind.Rocket)]
    [InlineData(ShipKind.Mirror)]
    public void A_ship_shows_its_flame_while_the_pointer_is_held_and_not_after(ShipKind kind)
    {
        var w = new PowerUpWorld(planets: 1);
        var boost = BoostOn(w, kind);
        var flame = boost.flame!;
        float calmGlow = boost.glow?.Color.A ?? 0f;
        w.T.Step(10);
        Assert.False(flame.SceneObject.ActiveSelf, "a flame without a hold");

        w.Pointer.Held = true;
        w.T.RunSeconds(BoostFlame.RiseSeconds + 0.05);

        Assert.True(flame.SceneObject.ActiveSelf, "no flame while held");
        Assert.Equal(1f, boost.Strength);
        // A flicker of a few percent either way.
        Assert.InRange(flame.Size.X, boost.length * 0.8f, boost.length * 1.2f);
        Assert.True(flame.Transform.LocalPosition.X > boost.nozzle, "the flame is not behind the engine");
        Assert.True(flame.Color.A > 0.9f);
        if (boost.glow is { } glow)
            Assert.True(glow.Color.A > calmGlow + 0.2f, "the engine glow did not brighten");

        w.Pointer.Held = false;
        w.T.Step();
        Assert.True(flame.SceneObject.ActiveSelf, "the flame should die down, not vanish at once");
        w.T.RunSeconds(BoostFlame.FallSeconds + 0.05);

        Assert.False(flame.SceneObject.ActiveSelf, "the flame stayed after the release");
        Assert.Equal(0f, boost.Strength);
        if (boost.glow is { } after)
            Assert.Equal(calmGlow, after.Color.A, 4);
    }
}
