/*
 * Carries the ship's three stats to and from a JSON object, holding each to its own range on the
 * way in. Read starts from the fallback, and SaveFields puts the fallback's value back for a stat
 * that fails. A single stat taken as stored marks the report as having progress, which SaveStore
 * requires before it accepts a file.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TarnwickGames.SaveSystem;

/// <summary>The ship's stats that outlive a level.</summary>
public struct PlayerData
{
    // Far beyond what play reaches, and small enough that no sum of them overflows.
    public const int MaxDamage = 1_000_000_000;
    public const float MaxFireRate = 1000f;
    public const float MaxBoostedSpeed = 10000f;

    [JsonPropertyOrder(0)] public int damage;
    [JsonPropertyOrder(1)] public float fireRate;
    [JsonPropertyOrder(2)] public float boostedSpeed;

    public PlayerData(int damage, float fireRate, float boostedSpeed)
    {
        this.damage = damage;
        this.fireRate = fireRate;
        this.boostedSpeed = boostedSpeed;
    }

    public readonly void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("damage", damage);
        SaveFields.WriteFloat(writer, "fireRate", fireRate);
        SaveFields.WriteFloat(writer, "boostedSpeed", boostedSpeed);
        writer.WriteEndObject();
    }

    private static readonly string[] Keys = { "damage", "fireRate", "boostedSpeed" };

    /// <summary>A ship that does no damage or never fires could never win a level again, so
    /// those values are out of range, not merely unusual.</summary>
    internal static PlayerData Read(JsonElement element, in PlayerData fallback, SaveReadReport report)
    {
        PlayerData data = fallback;
        if (!SaveFields.IsObject(element, "playerData", report))
            return data;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            string? name = SaveFields.NameOf(property);
            if (name is null || Array.IndexOf(Keys, name) < 0 || !SaveFields.FirstTime(seen, "playerData." + name, name, report))
                continue;
            // A stored damage of 0 is below 1 and, with clamp false, becomes fallback.damage
            // rather than 1. float.Epsilon is the smallest positive float, so a fireRate of 0
            // fails while a boostedSpeed of 0 passes. The last arm can only be boostedSpeed, as
            // Keys admits no other name.
            bool taken = name switch
            {
                "damage" => SaveFields.Int(property.Value, "playerData.damage", 1, MaxDamage, fallback.damage, clamp: false, report, out data.damage),
                "fireRate" => SaveFields.Float(property.Value, "playerData.fireRate", float.Epsilon, MaxFireRate, fallback.fireRate, report, out data.fireRate),
                _ => SaveFields.Float(property.Value, "playerData.boostedSpeed", 0f, MaxBoostedSpeed, fallback.boostedSpeed, report, out data.boostedSpeed),
            };
            // Set but never cleared here, so a later bad stat does not undo progress already
            // found.
            if (taken)
                report.HasProgress = true;
        }
        // A missing stat also sets ProgressRepaired, since its name does not start with menuData.
        SaveFields.ReportMissing(seen, "playerData.", Keys, report);
        return data;
    }
}
