using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>
/// Reads one JSON object's fields with their full path kept for messages, refusing missing
/// required fields, wrong types, values out of range and fields nobody knows.
/// </summary>
internal readonly struct JsonFields
{
    private readonly string _file;
    private readonly string _path;
    private readonly JsonElement _element;
    private readonly HashSet<string> _known;

    public JsonFields(string file, string path, JsonElement element)
    {
        _file = file;
        _path = path;
        _element = element;
        _known = new HashSet<string>(StringComparer.Ordinal);
        if (element.ValueKind != JsonValueKind.Object)
            throw Fail(path, $"must be an object, got {Describe(element)}");
    }

    public string Path => _path;

    /// <summary>Parses a content file's JSON (comments and trailing commas allowed), refusing broken text with the file's name.</summary>
    public static JsonDocument ParseDocument(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFileException(file, "", $"is not valid JSON ({e.Message})");
        }
    }

    private string Sub(string name) => _path.Length == 0 ? name : $"{_path}.{name}";

    public LevelFileException Fail(string field, string problem) => new(_file, field, problem);

    private bool TryGet(string name, out JsonElement value)
    {
        _known.Add(name);
        return _element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private JsonElement Require(string name)
    {
        if (!TryGet(name, out var v))
            throw Fail(Sub(name), "is missing");
        return v;
    }

    public float Float(string name, float min, float max) => CheckFloat(Sub(name), Require(name), min, max);

    public float Float(string name, float fallback, float min, float max) =>
        TryGet(name, out var v) ? CheckFloat(Sub(name), v, min, max) : fallback;

    public int Int(string name, int fallback, int min, int max)
    {
        if (!TryGet(name, out var v))
            return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
            throw Fail(Sub(name), $"must be a whole number, got {Describe(v)}");
        if (i < min || i > max)
            throw Fail(Sub(name), $"must be between {min} and {max}, got {i}");
        return i;
    }

    public string String(string name, string fallback)
    {
        if (!TryGet(name, out var v))
            return fallback;
        if (v.ValueKind != JsonValueKind.String)
            throw Fail(Sub(name), $"must be a text, got {Describe(v)}");
        return v.GetString()!;
    }

    public Vector3 Point(string name) => CheckPoint(Sub(name), Require(name));

    public Vector3 Point(string name, Vector3 fallback) => TryGet(name, out var v) ? CheckPoint(Sub(name), v) : fallback;

    public Color4 Color(string name, Color4 fallback) => TryGet(name, out var v) ? CheckColor(Sub(name), v) : fallback;

    public JsonFields? Object(string name) => TryGet(name, out var v) ? new JsonFields(_file, Sub(name), v) : null;

    public JsonFields RequiredObject(string name) => new(_file, Sub(name), Require(name));

    /// <summary>The elements of an array field, each with its indexed path.</summary>
    public List<(string path, JsonElement element)> Array(string name, bool required, int minCount)
    {
        var list = new List<(string, JsonElement)>();
        if (!TryGet(name, out var v))
        {
            if (required)
                throw Fail(Sub(name), "is missing");
            return list;
        }
        if (v.ValueKind != JsonValueKind.Array)
            throw Fail(Sub(name), $"must be a list, got {Describe(v)}");
        int i = 0;
        foreach (var e in v.EnumerateArray())
            list.Add(($"{Sub(name)}[{i++}]", e));
        if (list.Count < minCount)
            throw Fail(Sub(name), $"must hold at least {minCount} entr{(minCount == 1 ? "y" : "ies")}, got {list.Count}");
        return list;
    }

    /// <summary>Accepts the named optional sections without reading them (room for later content).</summary>
    public void Allow(params string[] names)
    {
        foreach (var n in names)
            _known.Add(n);
    }

    /// <summary>Refuses any field that was not read: a misspelt field would otherwise be silently ignored.</summary>
    public void RejectUnknown()
    {
        foreach (var p in _element.EnumerateObject())
        {
            if (!_known.Contains(p.Name))
                throw Fail(Sub(p.Name), "is not a known field");
        }
    }

    private float CheckFloat(string field, JsonElement v, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d))
            throw Fail(field, $"must be a number, got {Describe(v)}");
        float f = (float)d;
        if (!float.IsFinite(f) || f < min || f > max)
            throw Fail(field, $"must be between {Fmt(min)} and {Fmt(max)}, got {Fmt(f)}");
        return f;
    }

    private Vector3 CheckPoint(string field, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw Fail(field, $"must be a list of 2 or 3 numbers [x, y] or [x, y, z], got {Describe(v)}");
        var values = new List<float>();
        foreach (var e in v.EnumerateArray())
            values.Add(CheckFloat($"{field}[{values.Count}]", e, -10000f, 10000f));
        if (values.Count is < 2 or > 3)
            throw Fail(field, $"must hold 2 or 3 numbers, got {values.Count}");
        return new Vector3(values[0], values[1], values.Count == 3 ? values[2] : 0f);
    }

    private Color4 CheckColor(string field, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String)
            throw Fail(field, $"must be a colour text like \"#RRGGBB\" or \"#RRGGBBAA\", got {Describe(v)}");
        var s = v.GetString()!;
        if (!ColorText.TryParse(s, out var c))
            throw Fail(field, $"must be a colour like \"#RRGGBB\" or \"#RRGGBBAA\", got \"{s}\"");
        return c;
    }

    internal static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {v.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private static string Fmt(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
