/*
 * Tests how hits turn into experience and experience into levels. A shared helper builds a level
 * with one planet and chosen requirements; the tests then either add gains by hand or let real
 * bullets fly. The hand-driven tests count events and read the totals, while the bullet test
 * compares the player's hits with one that is not the player's. The helper also serves the
 * experience bar's tests.
 */
using System.Numerics;
using GameCore;
using GameCore.Progression;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.progression;

public class LevelUserTests
{
    /// <summary>
    /// Loads a level whose planet does not heal and has 1000 health, so hits do not end it early.
    /// The requirements go into the shared assets before the load, while the gain and the fire
    /// switch need the objects that the load creates.
    /// </summary>
    internal static GameTestWorld Scene(int[] requirements, int gain = 1, bool shooting = true)
    {
        var t = new GameTestWorld();
        t.Assets.LevelRequirements.ExperienceRequirements = requirements;
        var p = GameTestWorld.PlanetAt(0, 0, 4, 12);
        p.HealSpeed = 0f;
        p.MaxHealth = 1000f;
        var level = GameTestWorld.Level(new Vector3(0, 4, 0), p);
        level.BulletSpeed = 8f;
        t.Load(level);
        t.Find<LevelUser>().gainedExperiencePerDamage = gain;
        // The shooter switches fire on before its first frame: a scene without fire has it switched off.
        t.Find<GameCore.Player.Shooter>().Enabled = shooting;
        return t;
    }

    [Theory]
    [InlineData(new[] { 5, 8, 12 }, 1, 4, 4, 0)]
    [InlineData(new[] { 5, 8, 12 }, 1, 5, 0, 1)]
    [InlineData(new[] { 5, 8, 12 }, 1, 6, 1, 1)]
    [InlineData(new[] { 5, 8, 12 }, 1, 13, 0, 2)]
    [InlineData(new[] { 1 }, 1, 3, 0, 3)]          // levels up on every hit
    [InlineData(new[] { 5 }, 3, 2, 0, 1)]          // 6 reached: the surplus is dropped, not kept
    [InlineData(new[] { 5, 8 }, 100, 1, 0, 1)]     // never two level-ups from one gain
    [InlineData(new[] { 5, 8 }, 100, 3, 0, 3)]
    [InlineData(new[] { 5, 8 }, 1, 25, 4, 3)]      // past the end the last requirement repeats: 5 + 8 + 8, then 4
    [InlineData(new int[0], 1, 7, 7, 0)]           // no requirements: experience gathers, no level-up
    public void Gains_level_up_at_the_requirement_of_the_current_level(int[] requirements, int gain, int hits,
        int experience, int level)
    {
        var t = Scene(requirements, gain);
        var user = t.Find<LevelUser>();
        // Both events are counted: one gain event is due per hit, level-up or not, and one
        // level-up event per level reached.
        int gained = 0, levelUps = 0;
        user.OnExpGained += () => gained++;
        user.OnLevelUp += () => levelUps++;

        for (int i = 0; i < hits; i++)
            user.AddExperience();

        // For requirements 5, 8, 12 and 13 hits of 1: five reach level 1 and reset the count,
        // eight more reach level 2, leaving (0, 2).
        Assert.Equal((experience, level), (user.Experience, user.Level));
        Assert.Equal(hits, gained);
        Assert.Equal(level, levelUps);
    }

    [Fact]
    public void A_level_up_is_announced_before_the_gain_that_caused_it()
    {
        var t = Scene(new[] { 2, 8 });
        var user = t.Find<LevelUser>();
        var order = new List<string>();
        // The handlers note level and experience as they stand when called, which shows that the
        // level is already raised and the experience reset when the level-up is announced.
        user.OnLevelUp += () => order.Add($"up level={user.Level} xp={user.Experience}");
        user.OnExpGained += () => order.Add($"gained level={user.Level} xp={user.Experience}");

        user.AddExperience();
        user.AddExperience();

        Assert.Equal(new[] { "gained level=0 xp=1", "up level=1 xp=0", "gained level=1 xp=0" }, order);
    }

    [Fact]
    public void Only_hits_of_the_players_bullets_earn_experience_and_start_a_sparkle()
    {
        var t = Scene(new[] { 1000 });
        var user = t.Find<LevelUser>();
        int hits = 0;
        GameCore.Player.Bullet.OnPlayerShot += () => hits++;
        t.RunSeconds(2);
        // At least four hits are required first, otherwise the comparison that follows could hold
        // with nothing fired at all.
        Assert.True(hits >= 4);
        Assert.Equal(hits, user.Experience);

        // Hold the player's fire, let every sparkle land, then let a bullet that is not the player's hit.
        t.Assets.PlayerStats.IsShootable = false;
        t.RunSeconds(2);
        int before = user.Experience;
        Assert.Empty(ActiveSparks(t));
        int coins = 0;
        // Counts hits through the general shot event, so the test can tell that the bullet landed
        // without earning experience.
        t.Assets.OnShotEvent.AddListener(_ => coins++);
        var planet = t.Find<PlanetHealth>();
        // Taken from the same pool as the player's bullets and placed close above the planet; only
        // the isPlayer flag passed to Init sets it apart.
        var bullet = t.Find<GameCore.Player.BulletPool>().Get(new Vector3(0, 3, 0))!;
        bullet.Init(bullet.Transform, planet.Transform, 1, 8f, 0.1f, isPlayer: false);
        t.RunSeconds(1);

        Assert.Equal(1, coins);
        Assert.Equal(before, user.Experience);
        Assert.Empty(ActiveSparks(t));
    }

    /// <summary>
    /// A sparkle that has landed is no longer found by this search, so an empty list means none is
    /// in flight.
    /// </summary>
    internal static List<XpFx> ActiveSparks(GameTestWorld t) => t.FindAll<XpFx>();
}
