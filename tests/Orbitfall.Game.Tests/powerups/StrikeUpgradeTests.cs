/*
 * Plays the laser, lightning, volley and stun power-ups in a running level and checks which
 * planets they change, by how much and when. Each test builds a PowerUpWorld, sets healths and
 * template values, then calls Use, which opens an offer of that one template and clicks its
 * button. Game time moves only through Step and RunSeconds, so the order of waits and checks is
 * the timeline under test. Most tests call HoldFire first, because the ship's own shots would
 * otherwise change the healths being compared.
 */
using GameCore;
using GameCore.Player;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.powerups;

public class StrikeUpgradeTests
{
    /// <summary>
    /// Relies on FindAll leaving out switched-off objects: a line that was put away drops out of
    /// this list, though the same instance can come back later.
    /// </summary>
    private static List<LineRenderer> Lines(PowerUpWorld w, string name) =>
        w.T.FindAll<LineRenderer>().Where(l => l.Name == name).ToList();

    [Fact]
    public void The_laser_burns_half_of_the_health_the_planet_has_when_the_beam_ends()
    {
        var w = new PowerUpWorld(planets: 1);
        w.HoldFire();
        var laser = w.Template<Laser>();
        laser.duration = 2f;
        // At speed 2 the beam is half grown after 0.25 s and reaches the planet at about 0.5 s,
        // well inside its 2 s.
        laser.lineSpeed = 2f;
        var health = w.Healths()[0];
        var vfx = w.T.Find<Planet>().DamageVFXController!;
        w.Use(laser);

        var beam = Assert.Single(Lines(w, "Laser Beam"));
        w.T.RunSeconds(0.25);
        var ship = w.T.Find<PlayerMono>().Transform.Position;
        // Half grown: the far end is halfway from the ship to the planet's centre.
        Assert.Equal(ship, beam.GetPosition(0));
        // The lone planet sits at the origin, so -ship is the whole way to its centre and the
        // quotient is the share of it the beam has covered.
        Assert.InRange((beam.GetPosition(1) - ship).Length() / (-ship).Length(), 0.4f, 0.6f);
        w.T.RunSeconds(0.5);
        Assert.True(vfx.laserParticle!.IsPlaying);

        // Changed while the beam already burns: the loss must be half of these 600, not half of
        // what the planet had at the click. After 1.9 s in all nothing is taken yet; after 2.6 s
        // 300 are left.
        health.Health = 600f;
        w.T.RunSeconds(1.15);
        Assert.Equal(600f, health.Health);
        Assert.True(beam.IsAlive());
        w.T.RunSeconds(0.7);
        Assert.Equal(300f, health.Health, 1);
        // Put away for the next use: switched off, its points dropped.
        Assert.False(beam.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, beam.PositionCount);
        // A longer wait shows that the damage lands once and does not repeat.
        w.T.RunSeconds(3);
        Assert.Equal(300f, health.Health, 1);
    }

    [Fact]
    public void A_beam_too_short_to_reach_the_planet_vanishes_without_damage()
    {
        var w = new PowerUpWorld(planets: 1);
        w.HoldFire();
        var laser = w.Template<Laser>();
        // In 0.4 s at speed 2 the beam covers only 0.8 of the way, so its time runs out before it
        // arrives.
        laser.duration = 0.4f;
        laser.lineSpeed = 2f;
        var health = w.Healths()[0];
        // Read after HoldFire, when the ship's first shot has already landed and can no longer
        // lower it.
        float before = health.Health;
        w.Use(laser);
        w.T.RunSeconds(2);
        Assert.Empty(Lines(w, "Laser Beam"));
        Assert.Equal(before, health.Health);
    }

    [Fact]
    public void A_later_laser_or_lightning_shows_the_lines_of_the_earlier_ones_again_and_makes_none()
    {
        var w = new PowerUpWorld(planets: 3);
        w.HoldFire();
        foreach (var h in w.Healths())
            h.Health = 900f;
        var laser = w.Template<Laser>();
        laser.duration = 0.5f;
        w.Use(laser);
        var beam = Assert.Single(Lines(w, "Laser Beam"));
        w.T.RunSeconds(1);
        Assert.Empty(Lines(w, "Laser Beam"));

        w.Use(w.Template<Lightning>());
        // Lines lists only the bolts lit at that moment, so each of the 240 frames is looked at
        // and the set gathers every instance that showed.
        var bolts = new HashSet<LineRenderer>();
        for (int i = 0; i < 240; i++)
        {
            bolts.UnionWith(Lines(w, "Lightning Bolt"));
            w.T.Step();
        }
        Assert.NotEmpty(bolts);
        Assert.Empty(Lines(w, "Lightning Bolt"));

        w.Use(laser);
        Assert.Same(beam, Assert.Single(Lines(w, "Laser Beam")));
        // A beam put away has no points left, so showing it again must give it both ends anew.
        Assert.Equal(2, beam.PositionCount);
        w.Use(w.Template<Lightning>());
        for (int i = 0; i < 240; i++)
        {
            // Frames without a bolt pass, since Assert.All accepts an empty list; a bolt that was
            // not among the first strike's lines fails.
            Assert.All(Lines(w, "Lightning Bolt"), b => Assert.Contains(b, bolts));
            w.T.Step();
        }
    }

    [Fact]
    public void A_laser_and_lightning_picked_in_a_later_level_strike_the_planets_of_that_level()
    {
        // The buttons of the second level are new copies; what the first level's kept must not aim at its planets.
        var w = new PowerUpWorld(planets: 1);
        // The same template objects serve both levels, so the 0.5 s set here still holds after
        // LoadAgain.
        var laser = w.Template<Laser>();
        laser.duration = 0.5f;
        w.HoldFire();
        w.Use(laser);
        w.T.RunSeconds(1);
        w.Use(w.Template<Lightning>());
        w.T.RunSeconds(1);

        w.LoadAgain();
        w.HoldFire();
        // Fetched after the reload, because the new scene has planets of its own and the old
        // healths belong to the scene before.
        var health = w.Healths()[0];
        health.Health = 600f;
        w.Use(laser);
        w.T.RunSeconds(2);
        Assert.Equal(300f, health.Health, 1);
        w.Use(w.Template<Lightning>());
        w.T.RunSeconds(2);
        // With one planet, fewer than lightning counts, the flat damage applies and not a third of
        // the health.
        Assert.Equal(300f - w.Template<Lightning>().damage, health.Health, 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Lightning_strikes_as_many_different_planets_as_it_counts_each_for_a_third_of_its_health(int seed)
    {
        var w = new PowerUpWorld(seed, planets: 3);
        w.HoldFire();
        var healths = w.Healths();
        foreach (var h in healths)
            h.Health = 300f;
        w.Use(w.Template<Lightning>());
        Assert.NotEmpty(Lines(w, "Lightning Bolt"));
        w.T.RunSeconds(2);

        // Which two planets are struck depends on the seed, so the healths are sorted before
        // comparing. Two lose a third, 300 to 200, and one stays at 300; striking one planet twice
        // would leave two at 300.
        var after = healths.Select(h => MathF.Round(h.Health)).OrderBy(h => h).ToArray();
        Assert.Equal(new[] { 200f, 200f, 300f }, after);
        Assert.Empty(Lines(w, "Lightning Bolt"));
    }

    [Fact]
    public void Lightning_with_fewer_planets_than_it_counts_deals_its_flat_damage_to_each()
    {
        var w = new PowerUpWorld(planets: 1);
        w.HoldFire();
        var health = w.Healths()[0];
        health.Health = 300f;
        w.Use(w.Template<Lightning>());
        w.T.RunSeconds(2);
        // The flat damage is 5, so 300 becomes 295; a third of the health would have left 200.
        Assert.Equal(295f, health.Health, 2);
    }

    // Only the volleys reach the second planet: the ship circles the first.
    [Theory]
    [InlineData(3f, 6)]
    [InlineData(6f, 12)]
    public void Volleys_hit_every_planet_at_the_fire_rate_while_the_ships_own_fire_holds(float fireRate, int volleys)
    {
        // HoldFire is left out here, because it clears IsShootable, the very flag the volley must
        // clear and set again.
        var w = new PowerUpWorld(planets: 2);
        var stats = w.T.Assets.PlayerStats;
        stats.fireRate = fireRate;
        var volley = w.Template<MultiShot>();
        // At rate 3 the volleys come at 0, 0.33 and so on up to 1.67 s, which makes 6; at rate 6
        // the last comes at 1.83 s, which makes 12. In both cases the next would be due at 2 s,
        // past the 1.9 s.
        volley.duration = 1.9f;
        int hitsOnSecond = 0, ownShots = 0;
        // The planets do not heal, so a change of health on the second one is a hit.
        w.Healths()[1].onHealthChanged += () => hitsOnSecond++;

        w.Use(volley);
        // Subscribed only after the pick, so shots the ship fired before it are not counted.
        Shooter.OnShot += () => ownShots++;
        Assert.False(stats.IsShootable);
        w.T.RunSeconds(1.8);
        Assert.Equal(0, ownShots);
        w.T.RunSeconds(0.2);
        Assert.True(stats.IsShootable);
        w.T.RunSeconds(6); // the last bullets land
        Assert.Equal(volleys, hitsOnSecond);
        Assert.True(ownShots > 0);
    }

    [Fact]
    public void Stun_freezes_the_planet_with_the_most_health_at_the_click_for_its_duration()
    {
        var w = new PowerUpWorld(planets: 3);
        w.HoldFire();
        var healths = w.Healths();
        healths[0].Health = 100f;
        healths[1].Health = 400f;
        healths[2].Health = 400f; // a tie: the first one wins
        var stun = w.Template<Stun>();
        stun.duration = 3f;
        w.Use(stun);

        Assert.Equal(new[] { false, true, false }, healths.Select(h => h.IsStunned));
        var frost = w.T.Find<PlanetHolder>().Planets[1].DamageVFXController!.freezeObj!;
        Assert.True(frost.ActiveSelf);
        healths[0].Health = 900f; // gaining health later does not move the stun
        // Checked at 2.9 s and again at 3.1 s, on either side of the 3 s the stun lasts.
        w.T.RunSeconds(2.9);
        Assert.Equal(new[] { false, true, false }, healths.Select(h => h.IsStunned));
        w.T.RunSeconds(0.2);
        Assert.All(healths, h => Assert.False(h.IsStunned));
        w.T.RunSeconds(2.5); // the frost fades out
        Assert.False(frost.ActiveSelf);
    }

    // A planet's size shows how full it is, not how much health it has: the small planet about to
    // burst is the fullest, the big one with more health left is the one the freeze takes.
    [Fact]
    public void The_freeze_card_names_the_planet_it_takes_by_health_not_by_how_full_it_is()
    {
        var w = new PowerUpWorld();
        w.HoldFire();
        var healths = w.Healths();
        healths[0].maxHealth = 20f;
        // 18 of 20 is 90 % full while the other planet's 400 of 1000 is 40 %, so fullness and
        // health point to different planets.
        healths[0].Health = 18f;
        healths[1].Health = 400f;
        // Use would pick at once; the offer is opened step by step so the card's text can be read
        // before the click.
        w.Offer(1, w.Template<Stun>());
        w.LevelUpAndOpen();
        var labels = new List<TextLabel>();
        w.Offered().Single().SceneObject.GetComponentsInChildren(labels);
        string text = labels.Single(l => l.Name == "Text").Text;
        w.PickOnly();

        Assert.Equal(new[] { false, true }, healths.Select(h => h.IsStunned));
        Assert.Contains("healthiest", text, StringComparison.Ordinal);
        Assert.DoesNotContain("fullest", text, StringComparison.Ordinal);
    }
}
