using System.Globalization;
using GameCore.Upgrades;

namespace Orbitfall.Game.Tests.powerups;

public class StatUpgradeTests
{
    [Fact]
    public void Damage_rises_by_the_whole_part_of_the_amount_while_the_button_shows_the_exact_sum()
    {
        var w = new PowerUpWorld();
        var damage = w.Template<DamageUpgrade>();
        damage.amount = 1.5f;
        w.Offer(1, damage);
        w.LevelUpAndOpen();

        var offered = (DamageUpgrade)Assert.Single(w.Offered());
        Assert.Equal(1f.ToString(CultureInfo.CurrentCulture), offered.fromText!.Text);
        Assert.Equal(2.5f.ToString(CultureInfo.CurrentCulture), offered.toText!.Text);
        w.Pick(offered);
        Assert.Equal(2, w.T.Assets.PlayerStats.damage);
    }

    [Fact]
    public void Fire_rate_and_boost_speed_rise_by_the_amount_and_the_base_rate_follows()
    {
        var w = new PowerUpWorld();
        var stats = w.T.Assets.PlayerStats;
        var fire = w.Template<FireRateUpgrade>();
        var speed = w.Template<SpeedBoostUpgrade>();
        float rate = stats.fireRate, boosted = stats.boostedSpeed;

        w.Use(fire);
        Assert.Equal(rate + fire.amount, stats.fireRate);
        Assert.Equal(rate + fire.amount, stats.BaseFireRate);
        w.Use(speed);
        Assert.Equal(boosted + speed.amount, stats.boostedSpeed);
    }

    // Offered while below the cap, even when the rise passes it; not at or above it.
    [Theory]
    [InlineData(9.5f, true, false)]
    [InlineData(10f, false, false)]
    [InlineData(4f, true, true)]
    public void A_stat_power_up_is_offered_only_while_its_stat_is_below_the_cap(float boosted, bool offered, bool offeredAfterUse)
    {
        var w = new PowerUpWorld();
        var speed = w.Template<SpeedBoostUpgrade>();
        speed.maxAmount = 10f;
        speed.amount = 2f;
        w.T.Assets.PlayerStats.boostedSpeed = boosted;
        Assert.Equal(offered, speed.IsUpgradeable());
        if (!offered)
            return;
        w.Use(speed);
        Assert.Equal(boosted + 2f, w.T.Assets.PlayerStats.boostedSpeed);
        Assert.Equal(offeredAfterUse, speed.IsUpgradeable());
    }

    [Fact]
    public void Two_rapid_fire_boosts_multiply_twice_and_the_first_end_drops_back_to_the_base_rate()
    {
        var w = new PowerUpWorld();
        var stats = w.T.Assets.PlayerStats;
        var rapid = w.Template<TemporaryFireRate>();
        rapid.duration = 2f;
        float baseRate = stats.BaseFireRate;

        w.Use(rapid);
        w.T.RunSeconds(1);
        w.Use(rapid);
        Assert.Equal(baseRate * rapid.value * rapid.value, stats.fireRate, 3);
        w.T.RunSeconds(1.1);
        Assert.Equal(baseRate, stats.fireRate);
        w.T.RunSeconds(1);
        Assert.Equal(baseRate, stats.fireRate);
    }

    [Fact]
    public void A_rapid_fire_boost_does_not_run_down_while_an_offer_is_open()
    {
        var w = new PowerUpWorld();
        var stats = w.T.Assets.PlayerStats;
        var rapid = w.Template<TemporaryFireRate>();
        rapid.duration = 2f;
        w.Use(rapid);
        w.T.RunSeconds(1);

        w.Offer(1, w.Template<DamageUpgrade>());
        w.LevelUpAndOpen(); // half a second of play, then paused
        w.T.RunSeconds(10);
        Assert.Equal(stats.BaseFireRate * rapid.value, stats.fireRate, 3);
        w.PickOnly();
        w.T.RunSeconds(0.4);
        Assert.Equal(stats.BaseFireRate * rapid.value, stats.fireRate, 3);
        w.T.RunSeconds(0.2);
        Assert.Equal(stats.BaseFireRate, stats.fireRate);
    }
}
