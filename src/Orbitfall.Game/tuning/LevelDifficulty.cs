using TarnwickGames.SaveSystem;

namespace GameCore.Scenes;

/// <summary>
/// How tough a campaign level's planets are. A level file is tuned for a ship fresh from the
/// tutorials; in the campaign the same file is met by ships of very different strength (after three
/// levels or after thirty, with rockets or without), so the planets follow what the ship can do,
/// and rise a little along the lap as well:
///
///   factor = curve(position in the lap) × strength ^ <see cref="StrengthShare"/>
///
/// on their maximum health and their healing alike, where strength is the ship's damage per second
/// with its rockets, as a multiple of a new ship's. Planets take only part of the ship's growth, so
/// a player who buys and picks well still feels stronger, and one who buys nothing meets planets
/// grown only by the curve. A later lap also heals a little faster (<see cref="Haste"/>).
/// </summary>
public static class LevelDifficulty
{
    /// <summary>The share of the ship's growth the planets take: 16 × the fire makes the planets about 10.6 × tougher.</summary>
    public const float StrengthShare = 0.85f;

    /// <summary>The curve's rise from the first level of a lap to its last.</summary>
    public const float LapRise = 0.25f;

    /// <summary>
    /// Each lap after the first, planets also heal this much faster than they grow, so they fill
    /// sooner: the ship of a second lap fires faster, levels up more often and is offered more
    /// strikes, and a level must still need the crossings it was built around.
    /// </summary>
    public const float LapHaste = 0.03f;

    /// <summary>The extra factor on healing alone for <paramref name="lap"/>.</summary>
    public static float Haste(int lap) => 1f + LapHaste * Math.Max(0, lap - 1);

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
    /// in the time the file gives it, but shooting one down takes more.
    /// </summary>
    public static void Apply(LevelData level, float factor, float haste = 1f)
    {
        factor = factor > 1f ? factor : 1f;
        haste = haste > 1f ? haste : 1f;
        foreach (var planet in level.Planets)
        {
            planet.MaxHealth *= factor;
            planet.HealSpeed *= factor * haste;
        }
    }
}
