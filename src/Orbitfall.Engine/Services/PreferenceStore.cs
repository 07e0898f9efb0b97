using System.Buffers;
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
/// Nothing here throws into the game. One bad entry (not a number, out of range, a key that is not
/// text, a repeated key) takes its default with one log line, and the rest of the file is kept; a
/// file of which nothing can be read is set aside and the store starts empty. A failed write is
/// logged once and tried again later. Main thread only; with <see cref="WriteInBackground"/> the
/// file itself is written by a thread of the store's own.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The JSON writer writes into a buffer in memory and holds nothing to release.")]
public sealed class PreferenceStore
{
    public const float SaveDelaySeconds = 1f;

    /// <summary>What the game calls the file in its data folder.</summary>
    public const string FileName = "preferences.json";

    private readonly string _path;
    private readonly ILog _log;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private bool _dirty;
    private float _sinceFirstChange;
    private bool _writeFailing;

    // Kept between writes, so a write once a second during play makes no garbage.
    private readonly ArrayBufferWriter<byte> _bytes = new(512);
    private Utf8JsonWriter? _json;
    private string[] _intKeys = [];
    private string[] _floatKeys = [];
    private string? _fullPath;
    private string? _folder;
    private string? _temp;
    // The same three paths as libc takes them, made with the temporary's name.
    private byte[]? _nativeTemp;
    private byte[]? _nativeFull;
    private byte[]? _nativeFolder;

    // The writer thread's side, all under _gate: the bytes handed over, whether a write is in
    // flight, and how the last one ended, for the main thread to take up.
    private readonly object _gate = new();
    private byte[] _handedOver = new byte[512];
    private int _handedOverLength;
    private bool _inFlight;
    private bool _finished;
    private Exception? _failure;

    /// <summary>
    /// When set, the writes <see cref="Tick"/> makes go to a thread of their own: flushing a file to
    /// disk takes milliseconds on many disks, a stutter once a second in play. <see cref="Flush"/>
    /// still writes on the calling thread, after any write in flight, so at a scene change and at
    /// quit the file holds every value.
    /// </summary>
    public bool WriteInBackground
    {
        get => _writeInBackground;
        init
        {
            _writeInBackground = value;
            // Started now rather than at the first write, which comes in the middle of play.
            if (value)
                new Thread(WriteHandedOver) { IsBackground = true, Name = "preferences writer" }.Start();
        }
    }

    private readonly bool _writeInBackground;

    public PreferenceStore(string path, ILog log)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Load();
    }

    public string FilePath => _path;

    /// <summary>True while a change has not reached the file (a write still in flight included).</summary>
    public bool IsDirty
    {
        get
        {
            if (_dirty)
                return true;
            lock (_gate)
                return _inFlight || (_finished && _failure is not null);
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _ints.TryGetValue(key, out int value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _floats.TryGetValue(key, out float value) ? value : defaultValue;

    /// <summary>Every float held, for checks that look at all of them.</summary>
    internal IReadOnlyDictionary<string, float> Floats => _floats;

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
        if (WriteInBackground)
            TakeUpFinishedWrite(wait: false);
        if (!_dirty)
            return;
        if (unscaledDeltaSeconds > 0f) // also keeps a NaN from stalling the timer for good
            _sinceFirstChange += unscaledDeltaSeconds;
        if (_sinceFirstChange < SaveDelaySeconds)
            return;
        if (WriteInBackground)
            HandOver();
        else
            Write();
    }

    /// <summary>Writes now if anything changed since the last write.</summary>
    public void Flush()
    {
        if (WriteInBackground)
            TakeUpFinishedWrite(wait: true);
        if (_dirty)
            Write();
    }

    // The values as they are now go to the writer thread, unless it is still busy with the last
    // ones: then they go on a later frame.
    private void HandOver()
    {
        lock (_gate)
        {
            if (_inFlight || _finished)
                return;
            Serialize();
            var bytes = _bytes.WrittenSpan;
            if (_handedOver.Length < bytes.Length)
                _handedOver = new byte[Math.Max(bytes.Length, _handedOver.Length * 2)];
            bytes.CopyTo(_handedOver);
            _handedOverLength = bytes.Length;
            _inFlight = true;
            _dirty = false;
            Monitor.Pulse(_gate);
        }
    }

    private void WriteHandedOver()
    {
        while (true)
        {
            int length;
            lock (_gate)
            {
                while (!_inFlight)
                    Monitor.Wait(_gate);
                length = _handedOverLength;
            }
            Exception? failure = null;
            try
            {
                WriteFile(_handedOver.AsSpan(0, length));
            }
            catch (Exception e)
            {
                // Taken up, and reported or thrown, on the main thread.
                failure = e;
            }
            lock (_gate)
            {
                _failure = failure;
                _inFlight = false;
                _finished = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    // How the writer thread's last write went, as Write would have said it.
    private void TakeUpFinishedWrite(bool wait)
    {
        Exception? failure;
        lock (_gate)
        {
            while (wait && _inFlight)
                Monitor.Wait(_gate);
            if (!_finished)
                return;
            _finished = false;
            failure = _failure;
            _failure = null;
        }
        if (failure is null)
        {
            _writeFailing = false;
            return;
        }
        // The values it held are not on disk: they are written again.
        _dirty = true;
        if (failure is IOException or UnauthorizedAccessException or NotSupportedException)
            Failed(failure);
        else
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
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
            Serialize();
            WriteFile(_bytes.WrittenSpan);
            _dirty = false;
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed(e);
        }
    }

    private void Failed(Exception e)
    {
        // Tick would otherwise try, and log, every frame.
        if (!_writeFailing)
            _log.Error($"Could not save preferences to '{_path}' (will keep trying): {e.Message}");
        _writeFailing = true;
        _sinceFirstChange = 0f;
    }

    private void Serialize()
    {
        _bytes.ResetWrittenCount();
        if (_json is null)
            _json = new Utf8JsonWriter(_bytes);
        else
            _json.Reset(_bytes);
        var writer = _json;
        writer.WriteStartObject();
        writer.WriteStartObject("ints");
        int count = SortedKeys(_ints, ref _intKeys);
        for (int i = 0; i < count; i++)
            writer.WriteNumber(_intKeys[i], _ints[_intKeys[i]]);
        writer.WriteEndObject();
        writer.WriteStartObject("floats");
        count = SortedKeys(_floats, ref _floatKeys);
        for (int i = 0; i < count; i++)
        {
            // JSON has no NaN or infinity, and no reader should get one back: left out, the
            // key reads as its default.
            float value = _floats[_floatKeys[i]];
            if (float.IsFinite(value))
                writer.WriteNumber(_floatKeys[i], value);
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    // Sorted so the file does not churn with dictionary order. The array is reused, and only
    // grows; its first Count entries are the keys.
    private static int SortedKeys<T>(Dictionary<string, T> map, ref string[] keys)
    {
        if (keys.Length < map.Count)
            keys = new string[map.Count];
        map.Keys.CopyTo(keys, 0);
        // A comparison made once: sorting with a comparer object makes a delegate of it on every call.
        keys.AsSpan(0, map.Count).Sort(OrdinalOrder);
        return map.Count;
    }

    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    /// <summary>
    /// The first write goes through <see cref="AtomicFile"/>, which also makes the folder and
    /// clears what a killed writer left. Later ones do what it does (temporary beside the file,
    /// flushed to disk, renamed over it, folder flushed) with this store's own temporary name,
    /// worked out once, so they make no new strings or streams; on Linux through libc, so they
    /// make no file handle either (a coin picked up is a write a second later).
    /// </summary>
    private void WriteFile(ReadOnlySpan<byte> data)
    {
        if (_temp is null)
        {
            AtomicFile.WriteAllBytes(_path, data.ToArray(), keepBackup: false);
            _fullPath = Path.GetFullPath(_path);
            _folder = Path.GetDirectoryName(_fullPath);
            _temp = AtomicFile.TempName(_fullPath);
            _nativeTemp = AtomicFile.NativePath(_temp);
            _nativeFull = AtomicFile.NativePath(_fullPath);
            _nativeFolder = _folder is null ? null : AtomicFile.NativePath(_folder);
            return;
        }

        try
        {
            if (AtomicFile.TryReplaceNative(_nativeTemp!, _nativeFull!, _nativeFolder, data))
                return;
            using (var handle = File.OpenHandle(_temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, data, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(_temp, _fullPath!, overwrite: true);
        }
        catch
        {
            // The folder may have gone: the next try takes the whole way again.
            string temp = _temp;
            _temp = null;
            AtomicFile.TryDeleteFile(temp);
            throw;
        }
        AtomicFile.FlushFolder(_folder);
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

    /// <summary>Most bad entries reported one by one; past this, one line counts the rest.</summary>
    internal const int MaxReportedEntries = 10;

    /// <summary>Fills the dictionaries with every entry that reads; returns what is wrong with the
    /// file when nothing in it can be read, or null.</summary>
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

            var bad = new List<string>();
            int good = 0;
            bool sawInts = false, sawFloats = false;
            foreach (JsonProperty section in root.EnumerateObject())
            {
                string? name = NameOf(section);
                if (name is "ints" && !sawInts)
                {
                    sawInts = true;
                    good += ReadSection(section.Value, "ints", isFloat: false, bad);
                }
                else if (name is "floats" && !sawFloats)
                {
                    sawFloats = true;
                    good += ReadSection(section.Value, "floats", isFloat: true, bad);
                }
                else if (name is "ints" or "floats")
                {
                    bad.Add($"\"{name}\" appears twice; the first is kept");
                }
                // Anything else is from another build, or hand-written: not ours to judge.
            }

            if (bad.Count == 0)
                return null;
            if (good == 0)
                return bad.Count == 1 ? bad[0] : $"{bad[0]} (and {bad.Count - 1} more bad entries)";
            for (int i = 0; i < bad.Count && i < MaxReportedEntries; i++)
                _log.Warning($"'{_path}': {bad[i]}; it takes its default.");
            if (bad.Count > MaxReportedEntries)
                _log.Warning($"'{_path}': {bad.Count - MaxReportedEntries} more bad entries take their defaults.");
        }
        return null;
    }

    /// <summary>Reads one section's entries into the store; returns how many read. Each entry that
    /// does not read adds one line to <paramref name="bad"/>.</summary>
    private int ReadSection(JsonElement section, string sectionName, bool isFloat, List<string> bad)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            bad.Add($"\"{sectionName}\" is not an object");
            return 0;
        }
        int good = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty item in section.EnumerateObject())
        {
            string? key = NameOf(item);
            if (key is null)
            {
                bad.Add($"a key in \"{sectionName}\" is not valid text");
                continue;
            }
            string shown = Shorten(key);
            if (!seen.Add(key))
            {
                bad.Add($"{sectionName} \"{shown}\" appears twice; the first is kept");
                continue;
            }
            if (isFloat)
            {
                if (!TryReadFloat(item.Value, out float value))
                {
                    bad.Add($"float \"{shown}\" is not a finite number");
                    continue;
                }
                _ints.Remove(key);
                _floats[key] = value;
            }
            else
            {
                if (item.Value.ValueKind != JsonValueKind.Number || !item.Value.TryGetInt32(out int value))
                {
                    bad.Add($"int \"{shown}\" is not a 32-bit integer");
                    continue;
                }
                _ints[key] = value;
            }
            good++;
        }
        return good;
    }

    // A name with a lone surrogate escape parses but cannot become a string.
    private static string? NameOf(JsonProperty property)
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

    // For the log line: short, and on one line whatever the key holds.
    private static string Shorten(string key)
    {
        string one = key.Length <= 40 ? key : key[..37] + "...";
        return string.Create(one.Length, one, static (span, text) =>
        {
            for (int i = 0; i < text.Length; i++)
                span[i] = char.IsControl(text[i]) ? '?' : text[i];
        });
    }

    private static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0f;
        return element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out value) && float.IsFinite(value);
    }
}
