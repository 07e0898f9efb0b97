/*
 * Writes the two switches as a JSON object and reads them back property by property, so one
 * damaged switch does not cost the other. Read starts from the fallback and lets SaveFields check
 * and report each value.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TarnwickGames.SaveSystem;

/// <summary>The sound and haptics switches.</summary>
public struct MenuData
{
    [JsonPropertyOrder(0)] public bool soundEnabled;
    [JsonPropertyOrder(1)] public bool hapticEnabled;

    public MenuData(bool soundEnabled, bool hapticEnabled)
    {
        this.soundEnabled = soundEnabled;
        this.hapticEnabled = hapticEnabled;
    }

    public readonly void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteBoolean("soundEnabled", soundEnabled);
        writer.WriteBoolean("hapticEnabled", hapticEnabled);
        writer.WriteEndObject();
    }

    private static readonly string[] Keys = { "soundEnabled", "hapticEnabled" };

    /// <summary>Switches are settings, not progress: reading them alone does not make a file usable.</summary>
    internal static MenuData Read(JsonElement element, in MenuData fallback, SaveReadReport report)
    {
        MenuData data = fallback;
        if (!SaveFields.IsObject(element, "menuData", report))
            return data;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            string? name = SaveFields.NameOf(property);
            // Known names alone reach seen, so an unknown key passes without a report while a
            // repeat gets one: soundEnabled true, then false, keeps true.
            if (name is null || Array.IndexOf(Keys, name) < 0 || !SaveFields.FirstTime(seen, "menuData." + name, name, report))
                continue;
            // Keys admits two names, so the else can only be hapticEnabled; a third key would need
            // its own branch.
            if (name == "soundEnabled")
                SaveFields.Bool(property.Value, "menuData.soundEnabled", fallback.soundEnabled, report, out data.soundEnabled);
            else
                SaveFields.Bool(property.Value, "menuData.hapticEnabled", fallback.hapticEnabled, report, out data.hapticEnabled);
        }
        // A switch with a bad value is already in seen, so it is not reported again as missing.
        SaveFields.ReportMissing(seen, "menuData.", Keys, report);
        return data;
    }
}
