using System.Globalization;
using System.Text.Json;

namespace TarnwickGames.SaveSystem;

/// <summary>
/// What reading a save record found: one line for each field that could not be taken as stored
/// (it then holds the fallback's value: the new player's, or the backup's when the store reads
/// against the backup; or the nearest value in range), and whether any of the player's progress
/// could be taken at all.
/// </summary>
public sealed class SaveReadReport
{
    private readonly List<string> _problems = new();

    /// <summary>A report for a read whose fallback is the new player's record.</summary>
    public SaveReadReport()
    {
    }

    /// <summary>With <paramref name="fallbackIsBackup"/>, the fallback is the backup's record: a bad
    /// field takes its value as it is, even a level number out of range, and the lines say so.</summary>
    public SaveReadReport(bool fallbackIsBackup)
    {
        FallbackIsBackup = fallbackIsBackup;
    }

    public bool FallbackIsBackup { get; }

    /// <summary>One line per field, naming it, what was wrong and what it holds now.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>True once one field of progress (level, ship, merge level, fleet) was read as stored.</summary>
    public bool HasProgress { get; internal set; }

    /// <summary>True when a field of progress (anything but the two switches) holds the fallback's
    /// value, a clamped one or a shortened fleet: the record is then not the one that was saved.</summary>
    public bool ProgressRepaired { get; internal set; }

    /// <summary>Every field the record knows was present once and in range.</summary>
    public bool IsClean => _problems.Count == 0;

    internal string FallbackName => FallbackIsBackup ? "the backup's" : "the new player's";

    /// <summary>A field not taken as stored; <paramref name="repaired"/> is false for one whose
    /// stored value was still taken (the first of repeats).</summary>
    internal void Add(string field, string problem, bool repaired = true)
    {
        _problems.Add(field + " " + problem);
        if (repaired && !field.StartsWith("menuData", StringComparison.Ordinal))
            ProgressRepaired = true;
    }
}

/// <summary>
/// Field readers for the save records: by hand over <see cref="JsonElement"/>, so no reflection runs
/// at start-up, and so every field is checked on its own. A bad field never throws; it is reported
/// and takes the fallback.
/// </summary>
internal static class SaveFields
{
    /// <summary>The property's name, or null when it cannot be a name this build knows (a lone
    /// surrogate escape, say): such a key is ignored like any other unknown one.</summary>
    public static string? NameOf(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>True the first time <paramref name="name"/> is seen; a repeat is reported and skipped.</summary>
    public static bool FirstTime(HashSet<string> seen, string field, string name, SaveReadReport report)
    {
        if (seen.Add(name))
            return true;
        report.Add(field, "appears more than once; the first is kept", repaired: false);
        return false;
    }

    /// <summary>
    /// A whole number from <paramref name="min"/> to <paramref name="max"/>. Out of range, it is
    /// clamped when <paramref name="clamp"/> says so, else it takes <paramref name="fallback"/>.
    /// Returns whether the stored value was taken as it is.
    /// </summary>
    public static bool Int(JsonElement element, string field, int min, int max, int fallback, bool clamp,
        SaveReadReport report, out int value)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out double number)
            && double.IsFinite(number) && Math.Floor(number) == number)
        {
            if (number >= min && number <= max)
            {
                value = (int)number;
                return true;
            }
            // Against the backup the backup's value is nearer the truth than a clamped one.
            if (clamp && !report.FallbackIsBackup)
            {
                value = number < min ? min : max;
                report.Add(field, $"{Text(element)} is outside {min} to {max}; taken as {value}");
                return false;
            }
            report.Add(field, $"{Text(element)} is outside {min} to {max}; taken as {report.FallbackName} {fallback}");
            value = fallback;
            return false;
        }
        report.Add(field, $"{Describe(element)} is not a whole number; taken as {report.FallbackName} {fallback}");
        value = fallback;
        return false;
    }

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>, else the fallback.</summary>
    public static bool Float(JsonElement element, string field, float min, float max, float fallback,
        SaveReadReport report, out float value)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out float number) && float.IsFinite(number))
        {
            if (number >= min && number <= max)
            {
                value = number;
                return true;
            }
            report.Add(field, $"{Text(element)} is outside {Show(min)} to {Show(max)}; taken as {report.FallbackName} {Show(fallback)}");
            value = fallback;
            return false;
        }
        report.Add(field, $"{Describe(element)} is not a finite number; taken as {report.FallbackName} {Show(fallback)}");
        value = fallback;
        return false;
    }

    public static bool Bool(JsonElement element, string field, bool fallback, SaveReadReport report, out bool value)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.True:
                value = true;
                return true;
            case JsonValueKind.False:
                value = false;
                return true;
            default:
                report.Add(field, $"{Describe(element)} is not true or false; taken as {report.FallbackName} {(fallback ? "true" : "false")}");
                value = fallback;
                return false;
        }
    }

    /// <summary>True when <paramref name="element"/> is an object; otherwise reports the field.</summary>
    public static bool IsObject(JsonElement element, string field, SaveReadReport report)
    {
        if (element.ValueKind == JsonValueKind.Object)
            return true;
        report.Add(field, $"{Describe(element)} is not an object; its fields take {report.FallbackName} values");
        return false;
    }

    /// <summary>Reports every field of a sub-record that the file did not have.</summary>
    public static void ReportMissing(HashSet<string> seen, string prefix, ReadOnlySpan<string> names, SaveReadReport report)
    {
        foreach (string name in names)
        {
            if (!seen.Contains(name))
                report.Add(prefix + name, $"is missing; taken as {report.FallbackName} value");
        }
    }

    /// <summary>A float as a JSON number that reads back to the same 32-bit value. JSON has no NaN
    /// or infinity: those are written as text (a broken stat must not make every save fail) and
    /// read back as out of range.</summary>
    public static void WriteFloat(Utf8JsonWriter writer, string name, float value)
    {
        if (float.IsFinite(value))
            writer.WriteNumber(name, value);
        else
            writer.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }

    public static string Show(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    // The number as the file has it, cut short: a 1 MB digit string must not become a 1 MB log line.
    private static string Text(JsonElement element) => Short(element.GetRawText());

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Number => Short(element.GetRawText()),
        JsonValueKind.String => "a text",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        _ => "a value",
    };

    private static string Short(string text) => text.Length <= 24 ? text : text[..21] + "...";
}
