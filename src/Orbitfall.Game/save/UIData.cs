using System.Text.Json;
using System.Text.Json.Serialization;

namespace TarnwickGames.SaveSystem;

/// <summary>The highest rocket level the merge screen has revealed.</summary>
public struct UIData
{
    /// <summary>More rocket levels than any build will have.</summary>
    public const int MaxUnlockedLevel = 1000;

    [JsonPropertyOrder(0)] public int unlockedLevel;

    public UIData(int unlockedLevel)
    {
        this.unlockedLevel = unlockedLevel;
    }

    public readonly void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("unlockedLevel", unlockedLevel);
        writer.WriteEndObject();
    }

    private static readonly string[] Keys = { "unlockedLevel" };

    internal static UIData Read(JsonElement element, in UIData fallback, SaveReadReport report)
    {
        UIData data = fallback;
        if (!SaveFields.IsObject(element, "uiData", report))
            return data;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            string? name = SaveFields.NameOf(property);
            if (name is null || name != "unlockedLevel" || !SaveFields.FirstTime(seen, "uiData.unlockedLevel", name, report))
                continue;
            if (SaveFields.Int(property.Value, "uiData.unlockedLevel", 0, MaxUnlockedLevel, fallback.unlockedLevel, clamp: true, report, out data.unlockedLevel))
                report.HasProgress = true;
        }
        SaveFields.ReportMissing(seen, "uiData.", Keys, report);
        return data;
    }
}
