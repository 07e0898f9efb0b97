using System.Globalization;
using System.Numerics;
using System.Text.Json;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace GameCore.LevelFiles;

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

    /// <summary>The longest content file read, in characters: far above any real level, far below what would stall the reader.</summary>
    public const int MaxFileChars = 1 << 20;

    // Deeper than any content file nests (four levels), shallow enough that no reader recursion is at risk.
    private const int MaxDepth = 16;

    /// <summary>
    /// Parses a content file's JSON (comments and trailing commas allowed), refusing broken text with
    /// the file's name and the position as an editor shows it, a key given twice in one object, and
    /// text that cannot be read as characters (a lone surrogate escape).
    /// </summary>
    public static JsonDocument ParseDocument(string json, string file, int byteBase = 0)
    {
        if (json.Length > MaxFileChars)
            throw new LevelFileException(file, "", $"is {json.Length} characters long; at most {MaxFileChars} allowed");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            throw new LevelFileException(file, "", $"is not valid JSON at {Position(json, e)}: {Reason(e)}");
        }
        catch (ArgumentException)
        {
            // Raw text that is no UTF-16 (a lone surrogate character) cannot be transcoded at all.
            throw new LevelFileException(file, "", "is not valid JSON: it holds a character that is not valid text");
        }
        try
        {
            CheckTree(file, "", doc.RootElement);
        }
        catch (LoneSurrogate e)
        {
            doc.Dispose();
            throw new LevelFileException(file, e.Field, $"{e.Problem} at {SurrogatePosition(json, byteBase)}");
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    // Thrown inside the tree walk, which knows the field but not where in the text it is.
    private sealed class LoneSurrogate(string field, string problem) : Exception(problem)
    {
        public string Field { get; } = field;
        public string Problem { get; } = problem;
    }

    // Where the first text holding a lone surrogate escape starts: line and column as an editor
    // counts them, and the byte in the file (byteBase: the file's bytes before the text).
    private static string SurrogatePosition(string json, int byteBase)
    {
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth });
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName))
                continue;
            try
            {
                reader.GetString();
            }
            catch (InvalidOperationException)
            {
                int at = (int)reader.TokenStartIndex;
                int lineStart = at == 0 ? 0 : System.Array.LastIndexOf(utf8, (byte)'\n', at - 1) + 1;
                int line = 1 + utf8.AsSpan(0, lineStart).Count((byte)'\n');
                int column = 1;
                for (int i = lineStart; i < at; i++)
                {
                    if ((utf8[i] & 0xC0) != 0x80)
                        column++;
                }
                return $"line {line}, column {column} (byte {byteBase + at})";
            }
        }
        return "an unknown position";
    }

    // One pass over the whole tree, sections nobody reads included: every text and key must decode,
    // and no object may name a key twice (the reader would silently take one of them).
    private static void CheckTree(string file, string path, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw new LoneSurrogate(path.Length == 0 ? "(key)" : path + ".(key)", "a key holds an escape that is not a character (a lone surrogate)");
                    }
                    string sub = path.Length == 0 ? name : $"{path}.{name}";
                    if (!seen.Add(name))
                        throw new LevelFileException(file, sub, "is given twice; each field may appear once");
                    CheckTree(file, sub, p.Value);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                    CheckTree(file, $"{path}[{i++}]", item);
                break;
            case JsonValueKind.String:
                try
                {
                    e.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw new LoneSurrogate(path, "holds an escape that is not a character (a lone surrogate)");
                }
                break;
        }
    }

    // The reader counts lines and bytes from 0; an editor counts lines and characters from 1.
    private static string Position(string json, JsonException e)
    {
        if (e.LineNumber is not long line || e.BytePositionInLine is not long bytes)
            return "an unknown position";
        int start = 0;
        for (long l = 0; l < line && start < json.Length; l++)
        {
            int next = json.IndexOf('\n', start);
            if (next < 0)
                break;
            start = next + 1;
        }
        int column = 0;
        long used = 0;
        for (int i = start; i < json.Length && json[i] != '\n' && used < bytes; i++)
        {
            used += char.IsSurrogate(json[i]) ? 2 : System.Text.Encoding.UTF8.GetByteCount(json.AsSpan(i, 1));
            column++;
        }
        return $"line {line + 1}, column {column + 1}";
    }

    // The reader's own wording, without its 0-based position and path (the message gives its own).
    private static string Reason(JsonException e)
    {
        string m = e.Message;
        foreach (var marker in new[] { " Path: ", " LineNumber: ", " | " })
        {
            int at = m.IndexOf(marker, StringComparison.Ordinal);
            if (at > 0)
                m = m[..at];
        }
        return m.TrimEnd().TrimEnd('.');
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

    public string String(string name, string fallback, int maxLength = 100)
    {
        if (!TryGet(name, out var v))
            return fallback;
        if (v.ValueKind != JsonValueKind.String)
            throw Fail(Sub(name), $"must be a text, got {Describe(v)}");
        var s = v.GetString()!;
        if (s.Length > maxLength)
            throw Fail(Sub(name), $"must be at most {maxLength} characters long, got {s.Length}");
        return s;
    }

    public Vector3 Point(string name) => CheckPoint(Sub(name), Require(name));

    public Vector3 Point(string name, Vector3 fallback) => TryGet(name, out var v) ? CheckPoint(Sub(name), v) : fallback;

    public Color4 Color(string name, Color4 fallback) => TryGet(name, out var v) ? CheckColor(Sub(name), v) : fallback;

    public JsonFields? Object(string name) => TryGet(name, out var v) ? new JsonFields(_file, Sub(name), v) : null;

    public JsonFields RequiredObject(string name) => new(_file, Sub(name), Require(name));

    /// <summary>The elements of an array field, each with its indexed path.</summary>
    public List<(string path, JsonElement element)> Array(string name, bool required, int minCount, int maxCount)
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
        if (list.Count > maxCount)
            throw Fail(Sub(name), $"must hold at most {maxCount} entries, got {list.Count}");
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

    /// <summary>A number element checked finite and in range, for callers that walk lists themselves.</summary>
    public float Number(string field, JsonElement v, float min, float max) => CheckFloat(field, v, min, max);

    private float CheckFloat(string field, JsonElement v, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d))
            throw Fail(field, $"must be a number, got {Describe(v)}");
        float f = (float)d;
        if (!float.IsFinite(f) || f < min || f > max)
            throw Fail(field, $"must be between {Fmt(min)} and {Fmt(max)}, got {Fmt(f)}");
        return f;
    }

    /// <summary>How far from the origin any point of a level may lie, in world units.</summary>
    public const float MaxCoordinate = 10000f;

    /// <summary>A point element [x, y] or [x, y, z], each coordinate checked finite and in range.</summary>
    public Vector3 PointAt(string field, JsonElement v) => CheckPoint(field, v);

    private Vector3 CheckPoint(string field, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw Fail(field, $"must be a list of 2 or 3 numbers [x, y] or [x, y, z], got {Describe(v)}");
        int count = v.GetArrayLength();
        if (count is < 2 or > 3)
            throw Fail(field, $"must hold 2 or 3 numbers, got {count}");
        var values = new List<float>(3);
        foreach (var e in v.EnumerateArray())
            values.Add(CheckFloat($"{field}[{values.Count}]", e, -MaxCoordinate, MaxCoordinate));
        return new Vector3(values[0], values[1], values.Count == 3 ? values[2] : 0f);
    }

    private Color4 CheckColor(string field, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String)
            throw Fail(field, $"must be a colour text like \"#RRGGBB\" or \"#RRGGBBAA\", got {Describe(v)}");
        var s = v.GetString()!;
        if (!ColorText.TryParse(s, out var c))
            throw Fail(field, $"must be a colour like \"#RRGGBB\" or \"#RRGGBBAA\", got {Describe(v)}");
        return c;
    }

    // Quoted values are clipped: a message stays one short line whatever the file holds.
    internal static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{LevelFileException.Clip(v.GetString()!, 40)}\"",
        JsonValueKind.Number => $"the number {LevelFileException.Clip(v.GetRawText(), 24)}",
        JsonValueKind.True or JsonValueKind.False => $"the value {v.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    private static string Fmt(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
