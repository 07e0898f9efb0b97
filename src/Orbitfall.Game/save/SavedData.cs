using System.Text.Json;
using System.Text.Json.Serialization;

namespace TarnwickGames.SaveSystem;

/// <summary>
/// Everything the save file holds. The field order is the key order of the file, pinned with
/// <see cref="JsonPropertyOrderAttribute"/> and kept by <see cref="Write"/>, which writes it by hand.
/// </summary>
public struct SavedData : ISaveRecord<SavedData>
{
    /// <summary>Above this a level number or position cannot come from play; it could only wrap.</summary>
    public const int MaxLevelNumber = 10_000_000;

    [JsonPropertyOrder(0)] public int uiLevelIndex;
    [JsonPropertyOrder(1)] public int currentLevelIndex;
    [JsonPropertyOrder(2)] public PlayerData playerData;
    [JsonPropertyOrder(3)] public MenuData menuData;
    [JsonPropertyOrder(4)] public UIData uiData;

    /// <summary>Level of each escort rocket, in fleet order. Null only in a record that was never
    /// initialised; the store hands out an empty list instead.</summary>
    [JsonPropertyOrder(5)] public List<int> childRockets;

    public SavedData(PlayerData playerData, int uiLevelIndex, int currentLevelIndex, MenuData menuData,
        UIData uiData, List<int> childRockets)
    {
        this.uiLevelIndex = uiLevelIndex;
        this.currentLevelIndex = currentLevelIndex;
        this.playerData = playerData;
        this.menuData = menuData;
        this.uiData = uiData;
        this.childRockets = childRockets;
    }

    public readonly void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("uiLevelIndex", uiLevelIndex);
        writer.WriteNumber("currentLevelIndex", currentLevelIndex);
        writer.WritePropertyName("playerData");
        playerData.Write(writer);
        writer.WritePropertyName("menuData");
        menuData.Write(writer);
        writer.WritePropertyName("uiData");
        uiData.Write(writer);
        if (childRockets is null)
        {
            writer.WriteNull("childRockets");
        }
        else
        {
            writer.WriteStartArray("childRockets");
            foreach (int level in childRockets)
                writer.WriteNumberValue(level);
            writer.WriteEndArray();
        }
        writer.WriteEndObject();
    }

    private static readonly string[] Keys =
        { "uiLevelIndex", "currentLevelIndex", "playerData", "menuData", "uiData", "childRockets" };

    /// <summary>
    /// Reads the record by key name; keys it does not know are ignored. A field that is missing,
    /// of the wrong kind or out of range takes its value from <paramref name="fallback"/> (the
    /// level numbers are clamped into range instead), and is reported.
    /// </summary>
    public static SavedData Read(JsonElement root, in SavedData fallback, SaveReadReport report)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("The file does not hold a JSON object.");

        SavedData data = fallback;
        data.childRockets = fallback.childRockets is null ? new List<int>() : new List<int>(fallback.childRockets);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in root.EnumerateObject())
        {
            string? name = SaveFields.NameOf(property);
            if (name is null || Array.IndexOf(Keys, name) < 0 || !SaveFields.FirstTime(seen, name, name, report))
                continue;
            JsonElement value = property.Value;
            switch (name)
            {
                case "uiLevelIndex":
                    if (SaveFields.Int(value, name, 0, MaxLevelNumber, fallback.uiLevelIndex, clamp: true, report, out data.uiLevelIndex))
                        report.HasProgress = true;
                    break;
                case "currentLevelIndex":
                    if (SaveFields.Int(value, name, 0, MaxLevelNumber, fallback.currentLevelIndex, clamp: true, report, out data.currentLevelIndex))
                        report.HasProgress = true;
                    break;
                case "playerData":
                    data.playerData = PlayerData.Read(value, fallback.playerData, report);
                    break;
                case "menuData":
                    data.menuData = MenuData.Read(value, fallback.menuData, report);
                    break;
                case "uiData":
                    data.uiData = UIData.Read(value, fallback.uiData, report);
                    break;
                case "childRockets":
                    if (ReadRockets(value, data.childRockets, fallback.childRockets, report))
                        report.HasProgress = true;
                    break;
            }
        }
        SaveFields.ReportMissing(seen, "", Keys, report);
        return data;
    }

    // Entries that are not whole numbers are left out, with one line for all of them; against a
    // backup the list is the backup's instead, whose fleet is whole. Whether a level has a rocket
    // to build is the fleet's business.
    private static bool ReadRockets(JsonElement element, List<int> levels, List<int>? fallback, SaveReadReport report)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            report.Add("childRockets", $"is not a list; taken as {report.FallbackName} fleet");
            return false;
        }
        levels.Clear();
        int dropped = 0;
        foreach (JsonElement item in element.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out int level))
                levels.Add(level);
            else
                dropped++;
        }
        if (dropped > 0 && report.FallbackIsBackup)
        {
            levels.Clear();
            if (fallback is not null)
                levels.AddRange(fallback);
            report.Add("childRockets", $"has {dropped} entries that are not whole numbers; taken as the backup's fleet");
            return false;
        }
        if (dropped > 0)
            report.Add("childRockets", $"has {dropped} entries that are not whole numbers; left out");
        // An empty fleet is what a new player has: no progress of its own.
        return levels.Count > 0;
    }
}
