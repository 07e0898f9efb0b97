using GameCore.LevelFiles;
using GameCore.Scenes;
using TarnwickGames.SaveSystem;

namespace GameCore.Tuning;

/// <summary>
/// How tough a campaign level's planets are. A level file is tuned for a ship fresh from the
/// tutorials; in the campaign the same file is met by ships of very different strength (after three
/// levels or after thirty, with rockets or without), so the planets follow what the ship can do,
/// and rise a little along the lap as well:
///
///   factor = curve(position in the lap) × strength ^ <see cref="StrengthShare"/>
///
/// on their maximum health and their healing alike, where strength is the ship's damage per second
/// with its rockets, as a multiple of a new ship's. Planets take nearly all of the ship's growth, so
/// a level asks the same timing of a new ship as of the strongest: a strong ship wins by what it
/// buys and picks during the level, and one who buys nothing meets planets grown only by the curve.
/// Later laps are harder by what the player must do, never
/// by planets that out-heal the ship: the second lap heals a little faster (<see cref="Haste"/>), and
/// from the third on the threats come sooner and burn faster and the bridges' reach narrows
/// (<see cref="Pressure"/>), up to <see cref="PressureLaps"/> laps of it.
/// </summary>
public static class LevelDifficulty
{
    /// <summary>The share of the ship's growth the planets take: 16 × the fire makes the planets about 14 × tougher.</summary>
    public const float StrengthShare = 0.95f;

    /// <summary>The curve's rise from the first level of a lap to its last.</summary>
    public const float LapRise = 0.25f;

    /// <summary>
    /// From the second lap on, planets also heal this much faster than they grow, so they fill
    /// sooner: the ship of a second lap levels up more often and is offered more strikes. Once only:
    /// a haste that grew with every lap would, past the ship's ceilings, make planets it cannot beat.
    /// </summary>
    public const float LapHaste = 0.03f;

    /// <summary>The extra factor on healing alone for <paramref name="lap"/>.</summary>
    public static float Haste(int lap) => lap > 1 ? 1f + LapHaste : 1f;

    /// <summary>Each lap from the third: threats wake this share sooner, hold this share less health (a shorter fuse), and the reach narrows by half as much.</summary>
    public const float PressureStep = 0.02f;

    /// <summary>Laps of pressure at most: from lap 2 + this on, every lap is the same.</summary>
    public const int PressureLaps = 5;

    /// <summary>How much pressure <paramref name="lap"/> adds: 0 on the first two laps, then one step a lap up to the cap.</summary>
    public static float Pressure(int lap) => PressureStep * Math.Clamp(lap - 2, 0, PressureLaps);

    public const float MaxFactor = 40f;

    /// <summary>What a new ship fires per second: the measure of strength.</summary>
    public const float NewShipDps = GameDefaults.Damage * GameDefaults.FireRate;

    /// <param name="position">The level's place in its lap, from 0.</param>
    /// <param name="levelsPerLap">How many levels a lap has.</param>
    public static float Curve(int position, int levelsPerLap)
    {
        float along = levelsPerLap > 1 ? Math.Clamp(position, 0, levelsPerLap - 1) / (float)(levelsPerLap - 1) : 0f;
        return 1f + LapRise * along;
    }

    /// <summary>The ship's damage per second with its escort, as a multiple of a new ship's; never below 1.</summary>
    public static float Strength(PlayerData stats, IReadOnlyList<int>? rockets)
    {
        float dps = Math.Max(0, stats.damage) * MathF.Max(0f, stats.fireRate);
        if (rockets is not null)
        {
            foreach (int level in rockets)
                dps += RocketDps(level);
        }
        float strength = dps / NewShipDps;
        return float.IsFinite(strength) ? Math.Max(1f, strength) : 1f;
    }

    /// <summary>What one escort rocket of <paramref name="level"/> fires per second (0 for a level that does not exist).</summary>
    public static float RocketDps(int level)
    {
        if (level < 1 || level > RocketTemplates.LevelCount)
            return 0f;
        var look = RocketTemplates.StatsOf(level);
        return look.Damage * look.FireRate;
    }

    public static float Factor(int position, int levelsPerLap, float strength) =>
        Math.Clamp(Curve(position, levelsPerLap) * MathF.Pow(Math.Max(1f, strength), StrengthShare), 1f, MaxFactor);

    /// <summary>
    /// Scales every planet's maximum health and heal speed alike, so an untouched planet still fills
    /// in the time the file gives it, but shooting one down takes more. With
    /// <paramref name="pressure"/>, every planet but the one the ship starts at (the threats) wakes
    /// that share sooner and holds that share less health (so it fills that much sooner and is shot
    /// down no slower), and the bridges' reach narrows by half of it.
    /// </summary>
    public static void Apply(LevelData level, float factor, float haste = 1f, float pressure = 0f)
    {
        factor = factor > 1f ? factor : 1f;
        haste = haste > 1f ? haste : 1f;
        pressure = Math.Clamp(pressure, 0f, 0.5f);
        var home = Home(level);
        foreach (var planet in level.Planets)
        {
            planet.MaxHealth *= factor;
            planet.HealSpeed *= factor * haste;
            if (pressure > 0f && !ReferenceEquals(planet, home))
            {
                // Less to fill at the same heal: the fuse shortens and the planet is no harder to
                // shoot down, so a later lap asks for quicker crossings without lasting longer.
                planet.MaxHealth *= 1f - pressure;
                planet.WakeAt *= 1f - pressure;
            }
        }
        level.Player.CheckRadius *= 1f - pressure / 2f;
    }

    /// <summary>
    /// How much longer a level runs for a ship of <paramref name="strength"/> than for a new one:
    /// the planets follow the ship, but what a ship gains during a level (a damage pick doubles a
    /// new ship's fire) is a smaller share of a strong ship's, so the same level lasts longer. Fitted
    /// to the good player's median lengths in the balance report's strength sweep (×3: 1.03,
    /// ×8: 1.19, ×15: 1.28, ×25: 1.36).
    /// </summary>
    public const float ParGrowth = 0.1f;

    /// <summary>The factor on a level's par (measured with a new ship) for a ship of <paramref name="strength"/>.</summary>
    public static float ParFactor(float strength) => 1f + ParGrowth * MathF.Log(Math.Max(1f, float.IsFinite(strength) ? strength : 1f));

    /// <summary>The planet the ship starts at: the nearest to its start.</summary>
    private static LevelData.PlanetData? Home(LevelData level)
    {
        LevelData.PlanetData? home = null;
        float best = float.PositiveInfinity;
        foreach (var planet in level.Planets)
        {
            float d = System.Numerics.Vector3.Distance(planet.Position, level.Player.Position);
            if (d < best)
            {
                best = d;
                home = planet;
            }
        }
        return home;
    }
}
