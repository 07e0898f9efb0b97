using System.Numerics;
using GameCore.LevelFiles;
using GameCore.Tuning;
using Orbitfall.Game.Tests;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

public class LevelDifficultyTests
{
    // Strength: the ship's damage per second with its rockets over a new ship's 1 × 3.
    [Theory]
    [InlineData(1, 3f, new int[0], 1f)]
    [InlineData(0, 3f, new int[0], 1f)] // never below a new ship
    [InlineData(2, 3f, new int[0], 2f)]
    [InlineData(3, 5.5f, new int[0], 5.5f)]
    [InlineData(1, 3f, new[] { 1, 1 }, 2f)] // two 1 × 1.5 rockets
    [InlineData(2, 4f, new[] { 4, 2, 9 }, (8f + 15f + 4f) / 3f)] // a level with no template adds nothing
    public void Strength_is_the_fleets_fire_over_a_new_ships(int damage, float fireRate, int[] rockets, float strength) =>
        Assert.Equal(strength, LevelDifficulty.Strength(new PlayerData(damage, fireRate, 24f), rockets), 3);

    // Planets: the curve along the lap times strength to the power 0.95, clamped to [1, 40].
    [Theory]
    [InlineData(0, 1f, 1f)]
    [InlineData(11, 1f, 1.25f)]
    [InlineData(0, 16f, 13.929f)]
    [InlineData(11, 16f, 17.411f)]
    [InlineData(5, 0.2f, 1f + 0.25f * 5f / 11f)] // weaker than new counts as new
    [InlineData(11, 4000f, 40f)]
    public void The_factor_follows_the_place_in_the_lap_and_the_ships_strength(int position, float strength, float factor) =>
        Assert.Equal(factor, LevelDifficulty.Factor(position, 12, strength), 3);

    [Fact]
    public void Applying_the_factor_scales_health_and_healing_alike_so_an_untouched_planet_fills_as_soon_as_before()
    {
        var level = new LevelData();
        level.Planets.Add(new LevelData.PlanetData { MaxHealth = 20f, HealSpeed = 2f });
        LevelDifficulty.Apply(level, 2.5f);
        Assert.Equal(50f, level.Planets[0].MaxHealth, 4);
        Assert.Equal(5f, level.Planets[0].HealSpeed, 4);
        LevelDifficulty.Apply(level, 0.5f); // never eases a file
        Assert.Equal(50f, level.Planets[0].MaxHealth, 4);
        Assert.Equal(5f, level.Planets[0].HealSpeed, 4);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.03f)]
    [InlineData(3, 1.03f)] // once only: a haste growing with every lap outgrows the ship's ceilings
    [InlineData(30, 1.03f)]
    [InlineData(0, 1f)]
    public void A_later_lap_heals_faster_than_it_grows_so_its_planets_fill_sooner(int lap, float haste)
    {
        Assert.Equal(haste, LevelDifficulty.Haste(lap), 4);
        var level = new LevelData();
        level.Planets.Add(new LevelData.PlanetData { MaxHealth = 20f, HealSpeed = 2f });
        LevelDifficulty.Apply(level, 1f, LevelDifficulty.Haste(lap));
        Assert.Equal(20f, level.Planets[0].MaxHealth, 4);
        Assert.Equal(2f * haste, level.Planets[0].HealSpeed, 4);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 0.02f)]
    [InlineData(7, 0.1f)]
    [InlineData(8, 0.1f)] // capped: past it every lap is the same, so no lap is out of reach
    [InlineData(500, 0.1f)]
    public void From_the_third_lap_threats_wake_sooner_and_hold_less_and_the_reach_narrows(int lap, float pressure)
    {
        Assert.Equal(pressure, LevelDifficulty.Pressure(lap), 4);
        var level = new LevelData();
        level.Player.Position = new Vector3(0, 10, 0);
        level.Player.CheckRadius = 2f;
        level.Planets.Add(new LevelData.PlanetData { Position = new Vector3(0, 8, 0), MaxHealth = 100f, HealSpeed = 1f, WakeAt = 0f });
        level.Planets.Add(new LevelData.PlanetData { Position = new Vector3(0, -8, 0), MaxHealth = 20f, HealSpeed = 2f, WakeAt = 10f });
        LevelDifficulty.Apply(level, 1f, 1f, LevelDifficulty.Pressure(lap));
        // The home planet (the one the ship starts at) is left as it is; only the threats press harder.
        Assert.Equal(1f, level.Planets[0].HealSpeed, 4);
        Assert.Equal(100f, level.Planets[0].MaxHealth, 4);
        // A shorter fuse at the same heal: less to fill, and no more to shoot down.
        Assert.Equal(2f, level.Planets[1].HealSpeed, 4);
        Assert.Equal(10f * (1f - pressure), level.Planets[1].WakeAt, 4);
        Assert.Equal(20f * (1f - pressure), level.Planets[1].MaxHealth, 4);
        Assert.Equal(2f * (1f - pressure / 2f), level.Player.CheckRadius, 4);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.2f, 1f)] // never below a new ship's par
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(8f, 1.208f)]
    [InlineData(25.5f, 1.324f)]
    public void A_stronger_ship_gets_a_longer_par(float strength, float factor)
    {
        Assert.Equal(factor, LevelDifficulty.ParFactor(strength), 3);
    }

    private static (float Max, float Heal)[] FromFile(string file) =>
        LevelFileReader.Read(Path.Combine(ContentPaths.Levels, file)).Planets.Select(p => (p.MaxHealth, p.HealSpeed)).ToArray();

    private static (float Max, float Heal)[] InScene(CampaignWorld c)
    {
        var healths = new List<PlanetHealth>();
        c.World.FindObjectsOfType(healths);
        return healths.Select(h => (h.MaxHealth, h.healSpeed)).OrderBy(x => x.MaxHealth).ThenBy(x => x.healSpeed).ToArray();
    }

    // Written by the quit's save, after the running scene has put its own stats and fleet in the record.
    // A new player has no backup of a run further along: the store would take that run's level.
    private static void RestartWith(CampaignWorld c, bool newPlayer, int levelNumber, int position, PlayerData stats, params int[] rockets)
    {
        Action write = () =>
        {
            SaveManager.SavedData.uiLevelIndex = levelNumber;
            SaveManager.SavedData.currentLevelIndex = position;
            SaveManager.SavedData.playerData = stats;
            SaveManager.SavedData.childRockets = rockets.ToList();
        };
        SaveManager.OnSave += write;
        c.Restart(newPlayer ? folder => File.Delete(Path.Combine(folder, SaveManager.FileName + ".bak")) : null);
        SaveManager.OnSave -= write;
    }

    [Fact]
    public void A_campaign_level_scales_its_planets_by_the_saved_ship_and_lap_and_the_tutorials_and_a_new_ships_first_level_do_not()
    {
        using var c = new CampaignWorld();
        c.StepUntilScene("Scenes/Tutorial/Tutorial1");
        Assert.Equal(FromFile("tutorial1.json").OrderBy(x => x.Max).ToArray(), InScene(c));

        // A save past the tutorials on the second lap: the sixth level, with a stronger ship and two rockets.
        RestartWith(c, newPlayer: false, 3 + 12 + 6, 5, new PlayerData(2, 4f, 24f), 2, 1);
        c.StepUntilScene("Scenes/Levels/Level06");

        float f = LevelDifficulty.Factor(5, 12, (8f + 4f + 1.5f) / 3f);
        Assert.True(f > 2f);
        var expected = FromFile("level06.json").Select(x => (x.Max * f, x.Heal * f * LevelDifficulty.Haste(2))).OrderBy(x => x.Item1).ThenBy(x => x.Item2).ToArray();
        var actual = InScene(c);
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, actual[i].Max, 3);
            Assert.Equal(expected[i].Item2, actual[i].Heal, 3);
        }

        // The first level of the first lap with a new ship: as written.
        RestartWith(c, newPlayer: true, 4, 0, new PlayerData(1, 3f, 24f));
        c.StepUntilScene("Scenes/Levels/Level01");
        Assert.Equal(FromFile("level01.json").OrderBy(x => x.Max).ToArray(), InScene(c));
    }
}
