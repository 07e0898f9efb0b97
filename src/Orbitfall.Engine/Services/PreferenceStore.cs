using System.Globalization;
using System.Text.Json;

namespace Orbitfall.Engine;

/// <summary>
/// Small integers and floats by text key (coins, purchase counts, volume, switches), held in
/// memory and written to one JSON file, <c>{"ints":{...},"floats":{...}}</c>.
/// </summary>
/// <remarks>
/// Values change many times a second (a coin per hit), so a change does not write at once:
/// <see cref="Tick"/> writes once <see cref="SaveDelaySeconds"/> have passed since the first
/// unsaved change, and <see cref="Flush"/> writes at scene changes and at quit. A key holds one
/// kind of value: setting it as an int drops a float under the same key, and the other way round.
/// Nothing here throws into the game: a file that cannot be read is set aside and the store
/// starts empty; a failed write is logged once and tried again later. Main thread only.
/// </remarks>
public sealed class PreferenceStore
{
    public const float SaveDelaySeconds = 1f;

    private readonly string _path;
    private readonly ILog _log;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private bool _dirty;
    private float _sinceFirstChange;
    private bool _writeFailing;

    public PreferenceStore(string path, ILog log)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Load();
    }

    public string FilePath => _path;

    /// <summary>True while a change has not reached the file.</summary>
    public bool IsDirty => _dirty;

    public int GetInt(string key, int defaultValue = 0) =>
        _ints.TryGetValue(key, out int value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _floats.TryGetValue(key, out float value) ? value : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool removed = _floats.Remove(key);
        if (!removed && _ints.TryGetValue(key, out int old) && old == value)
            return;
        _ints[key] = value;
        MarkDirty();
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool removed = _ints.Remove(key);
        if (!removed && _floats.TryGetValue(key, out float old) && old.Equals(value))
            return;
        _floats[key] = value;
        MarkDirty();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool removedInt = _ints.Remove(key);
        bool removedFloat = _floats.Remove(key);
        if (removedInt || removedFloat)
            MarkDirty();
    }

    /// <summary>Called every frame with the frame's unscaled time, so pauses do not hold back a write.</summary>
    public void Tick(float unscaledDeltaSeconds)
    {
        if (!_dirty)
            return;
        if (unscaledDeltaSeconds > 0f) // also keeps a NaN from stalling the timer for good
            _sinceFirstChange += unscaledDeltaSeconds;
        if (_sinceFirstChange >= SaveDelaySeconds)
            Write();
    }

    /// <summary>Writes now if anything changed since the last write.</summary>
    public void Flush()
    {
        if (_dirty)
            Write();
    }

    private void MarkDirty()
    {
        if (_dirty)
            return;
        _dirty = true;
        _sinceFirstChange = 0f;
    }

    private void Write()
    {
        try
        {
            AtomicFile.WriteAllBytes(_path, Serialize(), keepBackup: false);
            _dirty = false;
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Tick would otherwise try, and log, every frame.
            if (!_writeFailing)
                _log.Error($"Could not save preferences to '{_path}' (will keep trying): {e.Message}");
            _writeFailing = true;
            _sinceFirstChange = 0f;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("ints");
            foreach (string key in SortedKeys(_ints))
                writer.WriteNumber(key, _ints[key]);
            writer.WriteEndObject();
            writer.WriteStartObject("floats");
            foreach (string key in SortedKeys(_floats))
            {
                float value = _floats[key];
                if (float.IsFinite(value))
                    writer.WriteNumber(key, value);
                else // JSON has no NaN or infinity; keep them as text rather than fail every write
                    writer.WriteString(key, value.ToString(CultureInfo.InvariantCulture));
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // Sorted so the file does not churn with dictionary order.
    private static string[] SortedKeys<T>(Dictionary<string, T> map)
    {
        var keys = new string[map.Count];
        map.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    private void Load()
    {
        if (!File.Exists(_path) && !Directory.Exists(_path))
            return;

        string? problem;
        try
        {
            byte[] bytes = File.ReadAllBytes(_path);
            problem = Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "cannot be read: " + e.Message;
        }

        if (problem is null)
            return;
        _ints.Clear();
        _floats.Clear();
        AtomicFile.SetAside(_path, _log, problem + "; preferences start empty");
    }

    /// <summary>Fills the dictionaries; returns what is wrong with the file, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return "not a JSON object";

            if (root.TryGetProperty("ints", out JsonElement ints))
            {
                if (ints.ValueKind != JsonValueKind.Object)
                    return "\"ints\" is not an object";
                foreach (JsonProperty item in ints.EnumerateObject())
                {
                    if (item.Value.ValueKind != JsonValueKind.Number || !item.Value.TryGetInt32(out int value))
                        return $"int \"{item.Name}\" is not a 32-bit integer";
                    _ints[item.Name] = value;
                }
            }

            if (root.TryGetProperty("floats", out JsonElement floats))
            {
                if (floats.ValueKind != JsonValueKind.Object)
                    return "\"floats\" is not an object";
                foreach (JsonProperty item in floats.EnumerateObject())
                {
                    if (!TryReadFloat(item.Value, out float value))
                        return $"float \"{item.Name}\" is not a number";
                    _ints.Remove(item.Name);
                    _floats[item.Name] = value;
                }
            }
        }
        return null;
    }

    private static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0f;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                return element.TryGetSingle(out value);
            case JsonValueKind.String:
                string? text = element.GetString();
                if (text is not ("NaN" or "Infinity" or "-Infinity"))
                    return false;
                value = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
                return true;
            default:
                return false;
        }
    }
}
