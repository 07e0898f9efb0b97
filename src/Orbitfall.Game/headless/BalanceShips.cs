using System.Globalization;
using System.Text.Json.Nodes;
using GameCore.Clicker;
using GameCore.Scenes;
using GameCore.Tuning;
using TarnwickGames.SaveSystem;

namespace GameCore.Headless;

/// <summary>
/// Hand-made ships for the balance report: the strength sweep (every scene met by ships from new to
/// the strongest the stat ceilings and the rocket slots allow) and the later laps, which one good
/// campaign does not reach. Each is the recorded state of the scene's first lap with the ship, the
/// level number and the shop's purchase counts replaced.
/// </summary>
public static class BalanceShips
{
    /// <summary>A ship by its stats and its rockets' levels; <see cref="Label"/> names it in the report.</summary>
    public sealed record Ship(string Label, int Damage, float FireRate, float BoostedSpeed, int[] Rockets)
    {
        public PlayerData Stats => new(Damage, FireRate, BoostedSpeed);

        public float Strength => LevelDifficulty.Strength(Stats, Rockets);
    }

    /// <summary>The strongest ship there is: every stat at its ceiling, every slot a top rocket.</summary>
    public static readonly Ship Strongest = new(
        "max", (int)PlayTuning.DamageCeiling, PlayTuning.FireRateCeiling, PlayTuning.BoostSpeedCeiling,
        Enumerable.Repeat(RocketTemplates.LevelCount, 4).ToArray());

    /// <summary>The ship of the strength the difficulty rule scales from: a new one (the sweep's first).</summary>
    public static Ship Reference => Sweep[0];

    /// <summary>The sweep, weakest first: about ×1, ×3, ×8 and ×15 a new ship, then the strongest.</summary>
    public static readonly Ship[] Sweep =
    {
        new("x1", 1, 3f, 24f, Array.Empty<int>()),
        new("x3", 2, 4.5f, 28f, Array.Empty<int>()),
        new("x8", 3, 5.5f, 36f, new[] { 2, 2 }),
        new("x15", 3, 5.5f, 48f, new[] { 4, 3, 2, 1 }),
        Strongest,
    };

    /// <summary>
    /// <paramref name="recorded"/> (a first-lap state) with <paramref name="ship"/>, on lap
    /// <paramref name="lap"/> of a campaign of <paramref name="levelsPerLap"/> levels.
    /// </summary>
    public static Balance.State Make(Balance.State recorded, Ship ship, int lap, int levelsPerLap, string kind)
    {
        var save = recorded.Save is null
            ? GameDefaults.NewPlayerSave()
            : Saver.FromFileText(System.Text.Encoding.ASCII.GetString(recorded.Save), GameDefaults.NewPlayerSave(), new SaveReadReport());
        save.playerData = ship.Stats;
        save.childRockets = new List<int>(ship.Rockets);
        int lapsAhead = recorded.Tutorial ? 0 : lap - recorded.Lap;
        save.uiLevelIndex += lapsAhead * levelsPerLap;
        return new Balance.State
        {
            Kind = kind,
            Ship = ship.Label,
            Scene = recorded.Scene,
            Par = recorded.Par,
            Lap = recorded.Tutorial ? 1 : lap,
            Tutorial = recorded.Tutorial,
            LevelNumber = save.uiLevelIndex,
            Save = System.Text.Encoding.ASCII.GetBytes(Saver.ToFileText(save)),
            Preferences = Preferences(recorded.Preferences, ship.Rockets),
            Damage = ship.Damage,
            FireRate = ship.FireRate,
            BoostedSpeed = ship.BoostedSpeed,
            Rockets = new List<int>(ship.Rockets),
            Strength = ship.Strength,
        };
    }

    /// <summary>
    /// The recorded preferences with no coins and the purchase counts this fleet took: each level-L
    /// rocket is 2^(L-1) rockets bought and one fewer merges, so prices are where that ship's
    /// would be.
    /// </summary>
    private static byte[] Preferences(byte[]? recorded, int[] rockets)
    {
        JsonObject root;
        try
        {
            root = recorded is null ? new JsonObject() : JsonNode.Parse(recorded) as JsonObject ?? new JsonObject();
        }
        catch (System.Text.Json.JsonException)
        {
            root = new JsonObject();
        }
        if (root["ints"] is not JsonObject ints)
        {
            ints = new JsonObject();
            root["ints"] = ints;
        }
        int bought = 0, merged = 0;
        foreach (int level in rockets)
        {
            int made = 1 << (level - 1);
            bought += made;
            merged += made - 1;
        }
        ints[CoinManager.CoinKey] = 0;
        ints[NewRocketButton.Key] = bought;
        ints[MergeButton.Key] = merged;
        return System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>How the report writes a strength: "×8.2".</summary>
    public static string StrengthText(float strength) => "×" + strength.ToString("0.0", CultureInfo.InvariantCulture);
}
