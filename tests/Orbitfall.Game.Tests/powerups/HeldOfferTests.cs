using System.Numerics;
using GameCore;
using GameCore.Scenes;
using GameCore.Upgrades;
using Orbitfall.Engine;
using Orbitfall.Testing;

namespace Orbitfall.Game.Tests.powerups;

// A pick that could not be used any more is not offered at the end of a level but at the start of the next.
public class HeldOfferTests
{
    [Fact]
    public void A_level_up_when_the_planets_left_would_fall_within_three_seconds_is_held_back()
    {
        var w = new PowerUpWorld();
        var healths = w.Healths();
        // The ship fires 1 × 3 a second: 9 health in three seconds.
        healths[0].Health = 5f;
        healths[1].Health = 5f;
        w.LevelUp();
        w.T.RunSeconds(UpgradePanelController.ShowDelay + 0.1);
        Assert.True(w.Controller.IsShown, "10 health left is more than three seconds of fire");
        w.PickOnlyFirst();

        healths[1].Health = 3f;
        w.LevelUp();
        w.T.RunSeconds(UpgradePanelController.ShowDelay + 0.1);
        Assert.False(w.Controller.IsShown);
        Assert.Equal(1f, w.TimeScale);
        Assert.Equal(1, w.Controller.HeldOffers);
    }

    [Fact]
    public void A_level_won_while_its_offer_waits_out_the_half_second_keeps_the_offer()
    {
        var w = new PowerUpWorld();
        w.LevelUp();
        w.T.RunSeconds(UpgradePanelController.ShowDelay * 0.5);
        GameManager.LevelSuccess();
        w.T.RunSeconds(1);
        Assert.False(w.Controller.IsShown);
        Assert.Equal(1, w.Controller.HeldOffers);
    }

    [Fact]
    public void Held_offers_open_one_after_another_when_the_next_level_starts_and_are_counted_off_as_they_open()
    {
        var t = new GameTestWorld();
        using var folder = new TempFolder();
        t.World.Preferences = new PreferenceStore(Path.Combine(folder.Path, "preferences.json"), t.Log);
        t.World.Preferences.SetInt(UpgradePanelController.HeldOffersKey, 2);
        var planet = GameTestWorld.PlanetAt(0, 0, 4, 12);
        planet.MaxHealth = 1000f;
        planet.HealSpeed = 0f;
        t.Load(GameTestWorld.Level(new Vector3(0, 4, 0), planet));
        var controller = t.Find<UpgradePanelController>();
        t.Step();
        Assert.True(GameManager.IsLevelPlaying);
        Assert.False(controller.IsShown);

        for (int left = 1; left >= 0; left--)
        {
            t.RunSeconds(UpgradePanelController.ShowDelay + 0.05);
            Assert.True(controller.IsShown);
            Assert.Equal(0f, t.World.Time.TimeScale);
            Assert.Equal(left, controller.HeldOffers);
            PowerUpWorld.FirstOffered(controller).Click();
            t.Step();
            Assert.Equal(1f, t.World.Time.TimeScale);
        }
        t.RunSeconds(2);
        Assert.False(controller.IsShown);
        Assert.Equal(0, t.World.Preferences.GetInt(UpgradePanelController.HeldOffersKey));
    }

    // The pick was held because it could not be used in this level: a later offer of the same
    // level closing must not open it. The next start of the level, its retry after a loss, does.
    [Fact]
    public void An_offer_held_as_nearly_won_waits_past_later_offers_of_its_level_and_comes_at_the_retry_of_a_lost_level()
    {
        var w = new PowerUpWorld();
        using var folder = new TempFolder();
        w.World.Preferences = new PreferenceStore(Path.Combine(folder.Path, "preferences.json"), w.T.Log);
        w.Offer(1, w.Template<DamageUpgrade>());
        var healths = w.Healths();
        healths[0].Health = 1f;
        healths[1].Health = 1f;
        w.LevelUp();
        Assert.Equal(1, w.Controller.HeldOffers);

        healths[0].Health = 500f;
        healths[1].Health = 500f;
        w.LevelUp();
        w.T.RunSeconds(UpgradePanelController.ShowDelay + 0.1);
        Assert.True(w.Controller.IsShown);
        w.PickOnlyFirst();
        w.T.RunSeconds(UpgradePanelController.ShowDelay * 4);
        Assert.False(w.Controller.IsShown, "the held offer opened in the level that held it");
        Assert.Equal(1, w.Controller.HeldOffers);

        GameManager.LevelFail();
        w.LoadAgain();
        w.T.RunSeconds(UpgradePanelController.ShowDelay + 0.1);
        Assert.True(w.Controller.IsShown, "the retry did not open the held offer");
        Assert.Equal(0, w.Controller.HeldOffers);
    }
}
