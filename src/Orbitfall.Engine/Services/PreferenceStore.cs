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
    private readonly string _backupPath;
    private readonly ILog _log;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private bool _dirty;
    private float _sinceFirstChange;
    private bool _writeFailing;
    // True while the file at the path was read whole or written by this store: only then may a
    // write keep it as the backup.
    private bool _fileIsGood;

    // Kept between writes, so a write once a second during play makes no garbage.
    private readonly ArrayBufferWriter<byte> _bytes = new(512);
    private Utf8JsonWriter? _json;
    private string[] _intKeys = [];
    private string[] _floatKeys = [];
    private string? _fullPath;
    private string? _folder;
    private string? _temp;
    private string? _backupTemp;
    // The same paths as libc takes them, made with the temporaries' names.
    private byte[]? _nativeTemp;
    private byte[]? _nativeFull;
    private byte[]? _nativeFolder;
    private byte[]? _nativeBackupTemp;
    private byte[]? _nativeBackup;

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

    /// <summary>
    /// When set, a write keeps what it would have written in memory instead (<see cref="HeldFile"/>)
    /// and the file is written once, by <see cref="WriteHeld"/>: for simulations, which change the
    /// values thousands of times faster than a player and need no file to survive a crash.
    /// </summary>
    public bool HoldWrites { get; init; }

    private bool _held;

    /// <summary>With <see cref="HoldWrites"/>: the bytes the file would hold now, or null while nothing was written.</summary>
    public byte[]? HeldFile() => _held ? _bytes.WrittenSpan.ToArray() : null;

    /// <summary>With <see cref="HoldWrites"/>: writes the values to the file, once, if anything changed since the store was read.</summary>
    public void WriteHeld()
    {
        if (!HoldWrites || (!_held && !_dirty))
            return;
        try
        {
            Serialize();
            WriteFile(_bytes.WrittenSpan, _log);
            _dirty = false;
            _held = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Could not save preferences to '{_path}': {e.Message}");
        }
    }

    public PreferenceStore(string path, ILog log)
    {
        _path = path ?? throw new ArgumentNullException(nameof(path));
        _backupPath = path + AtomicFile.BackupSuffix;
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

    /// <summary>The int under <paramref name="key"/>; a whole number held as a float (a hand edit,
    /// another build) counts too.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (_ints.TryGetValue(key, out int value))
            return value;
        return _floats.TryGetValue(key, out float f) && IsWhole(f) ? (int)f : defaultValue;
    }

    /// <summary>The float under <paramref name="key"/>; one held as an int counts too.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (_floats.TryGetValue(key, out float value))
            return value;
        return _ints.TryGetValue(key, out int i) ? i : defaultValue;
    }

    /// <summary>Every float held, for checks that look at all of them.</summary>
    internal IReadOnlyDictionary<string, float> Floats => _floats;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    /// <summary>Every entry held, sorted by key (ordinal), ints and floats apart: what a replay starts from.</summary>
    public (KeyValuePair<string, int>[] Ints, KeyValuePair<string, float>[] Floats) Snapshot()
    {
        var ints = _ints.ToArray();
        var floats = _floats.ToArray();
        Array.Sort(ints, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        Array.Sort(floats, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return (ints, floats);
    }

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
                // No log from this thread: the logs are the main thread's.
                WriteFile(_handedOver.AsSpan(0, length), log: null);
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
        if (HoldWrites)
        {
            Serialize();
            _held = true;
            _dirty = false;
            return;
        }
        try
        {
            Serialize();
            WriteFile(_bytes.WrittenSpan, _log);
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
    /// The first write goes through <see cref="AtomicFile"/>, which also makes the folder, sets
    /// aside a folder where the backup goes and clears what a killed writer left. Later ones do what
    /// it does (temporary beside the file, flushed to disk, the old file kept as the backup, renamed
    /// over it, folder flushed) with this store's own temporary names, worked out once, so they make
    /// no new strings or streams; on Linux through libc, so they make no file handle either (a coin
    /// picked up is a write a second later), and the backup is a hard link to the old file, not a copy.
    /// </summary>
    private void WriteFile(ReadOnlySpan<byte> data, ILog? log)
    {
        if (_temp is null)
        {
            AtomicFile.WriteAllBytes(_path, data.ToArray(), keepBackup: _fileIsGood, log);
            _fileIsGood = true;
            _fullPath = Path.GetFullPath(_path);
            _folder = Path.GetDirectoryName(_fullPath);
            _temp = AtomicFile.TempName(_fullPath);
            _backupTemp = AtomicFile.TempName(_fullPath + AtomicFile.BackupSuffix);
            _nativeTemp = AtomicFile.NativePath(_temp);
            _nativeFull = AtomicFile.NativePath(_fullPath);
            _nativeFolder = _folder is null ? null : AtomicFile.NativePath(_folder);
            _nativeBackupTemp = AtomicFile.NativePath(_backupTemp);
            _nativeBackup = AtomicFile.NativePath(_fullPath + AtomicFile.BackupSuffix);
            return;
        }

        if (!WriteGate.Allows(_fullPath!))
            return;
        try
        {
            // Every file here from now on is one this store wrote: each is kept as the backup.
            if (AtomicFile.TryReplaceNative(_nativeTemp!, _nativeFull!, _nativeFolder, data, _nativeBackupTemp, _nativeBackup))
                return;
            using (var handle = File.OpenHandle(_temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, data, 0);
                RandomAccess.FlushToDisk(handle);
            }
            if (File.Exists(_fullPath))
            {
                File.Copy(_fullPath!, _backupTemp!, overwrite: true);
                using (var handle = File.OpenHandle(_backupTemp!, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                    RandomAccess.FlushToDisk(handle);
                File.Move(_backupTemp!, _fullPath + AtomicFile.BackupSuffix, overwrite: true);
            }
            File.Move(_temp, _fullPath!, overwrite: true);
        }
        catch
        {
            // The folder may have gone: the next try takes the whole way again.
            string temp = _temp;
            _temp = null;
            AtomicFile.TryDeleteFile(temp);
            if (_backupTemp is not null)
                AtomicFile.TryDeleteFile(_backupTemp);
            throw;
        }
        AtomicFile.FlushFolder(_folder);
    }

    private void Load()
    {
        if (Directory.Exists(_backupPath))
            AtomicFile.SetAside(_backupPath, _log, "a folder where the backup goes");
        bool backupThere = File.Exists(_backupPath);

        if (!File.Exists(_path) && !Directory.Exists(_path))
        {
            if (backupThere && TakeBackup(out _))
                _log.Warning($"'{_path}' is missing; going on from the backup '{_backupPath}'.");
            return;
        }

        Entries main = ReadFile(_path);
        if (main.Problem is not null)
        {
            // Nothing in it reads: every value comes from the backup, if that reads.
            if (!backupThere)
            {
                AtomicFile.SetAside(_path, _log, main.Problem + "; preferences start empty");
            }
            else if (TakeBackup(out string? backupProblem))
            {
                AtomicFile.SetAside(_path, _log, main.Problem + "; going on from the backup");
            }
            else
            {
                AtomicFile.SetAside(_path, _log, main.Problem + "; the backup is damaged too, preferences start empty");
                AtomicFile.SetAside(_backupPath, _log, backupProblem + "; preferences start empty");
            }
            return;
        }

        main.CopyTo(_ints, _floats);
        _fileIsGood = main.Bad.Count == 0;
        if (_fileIsGood)
            return;
        // An entry that does not read takes the backup's value, so one bad byte costs no coins.
        Entries? backup = backupThere ? ReadFile(_backupPath) : null;
        if (backup?.Problem is not null)
            backup = null;
        for (int i = 0; i < main.Bad.Count && i < MaxReportedEntries; i++)
        {
            var (key, section, line) = main.Bad[i];
            bool restored = backup is not null && Restore(backup, key, section);
            _log.Warning($"'{_path}': {line}; {(restored ? "it takes the backup's value" : "it takes its default")}.");
        }
        for (int i = MaxReportedEntries; i < main.Bad.Count; i++)
        {
            if (backup is not null)
                Restore(backup, main.Bad[i].Key, main.Bad[i].Section);
        }
        if (main.Bad.Count > MaxReportedEntries)
            _log.Warning($"'{_path}': {main.Bad.Count - MaxReportedEntries} more bad entries take {(backup is null ? "their defaults" : "the backup's value or their defaults")}.");
    }

    // Fills the store from the backup; false, with what is wrong, when nothing in it reads.
    private bool TakeBackup(out string? problem)
    {
        Entries backup = ReadFile(_backupPath);
        problem = backup.Problem;
        if (problem is not null)
            return false;
        backup.CopyTo(_ints, _floats);
        LogBad(_backupPath, backup);
        return true;
    }

    // The backup's value of a bad key (or of every key of a bad section) that the file did not give.
    private bool Restore(Entries backup, string? key, string? section)
    {
        bool restored = false;
        if (key is not null)
        {
            if (HasKey(key))
                return false;
            if (backup.Ints.TryGetValue(key, out int i))
            {
                _ints[key] = i;
                restored = true;
            }
            else if (backup.Floats.TryGetValue(key, out float f))
            {
                _floats[key] = f;
                restored = true;
            }
            return restored;
        }
        if (section is "ints" or null)
        {
            foreach (var (k, v) in backup.Ints)
            {
                if (!HasKey(k))
                {
                    _ints[k] = v;
                    restored = true;
                }
            }
        }
        if (section is "floats" or null)
        {
            foreach (var (k, v) in backup.Floats)
            {
                if (!HasKey(k))
                {
                    _floats[k] = v;
                    restored = true;
                }
            }
        }
        return restored;
    }

    private void LogBad(string path, Entries entries)
    {
        for (int i = 0; i < entries.Bad.Count && i < MaxReportedEntries; i++)
            _log.Warning($"'{path}': {entries.Bad[i].Line}; it takes its default.");
        if (entries.Bad.Count > MaxReportedEntries)
            _log.Warning($"'{path}': {entries.Bad.Count - MaxReportedEntries} more bad entries take their defaults.");
    }

    /// <summary>Most bad entries reported one by one; past this, one line counts the rest.</summary>
    internal const int MaxReportedEntries = 10;

    /// <summary>Far deeper than any file the game writes (two levels), so an unknown value nested
    /// deep is skipped rather than a reason to refuse the file; a file nested deeper still is
    /// refused at once (and the backup read), where reading it whole took minutes.</summary>
    internal const int MaxDepth = 1024;

    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = MaxDepth };

    /// <summary>What one file gave: its entries, the ones that did not read (with their key, or the
    /// section when a whole section is bad), or, when nothing in it reads, what is wrong.</summary>
    private sealed class Entries
    {
        public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
        public readonly List<(string? Key, string? Section, string Line)> Bad = new();
        public string? Problem;

        public void CopyTo(Dictionary<string, int> ints, Dictionary<string, float> floats)
        {
            foreach (var (k, v) in Ints)
                ints[k] = v;
            foreach (var (k, v) in Floats)
                floats[k] = v;
        }
    }

    private static Entries ReadFile(string path)
    {
        var entries = new Entries();
        try
        {
            Parse(BoundedFile.ReadAllBytes(path, BoundedFile.MaxDataFileBytes), entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            entries.Problem = "cannot be read: " + e.Message;
        }
        return entries;
    }

    /// <summary>Fills <paramref name="entries"/> with every entry that reads; sets its problem when
    /// nothing in the file can be read.</summary>
    private static void Parse(byte[] bytes, Entries entries)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(WithoutNonFiniteLiterals(AsUtf8(bytes)), ReaderOptions);
        }
        catch (JsonException e)
        {
            entries.Problem = "not valid JSON: " + e.Message;
            return;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                entries.Problem = "not a JSON object";
                return;
            }

            var bad = entries.Bad;
            int good = 0;
            bool sawInts = false, sawFloats = false;
            foreach (JsonProperty section in root.EnumerateObject())
            {
                string? name = NameOf(section);
                if (name is "ints" && !sawInts)
                {
                    sawInts = true;
                    good += ReadSection(section.Value, "ints", isFloat: false, entries);
                }
                else if (name is "floats" && !sawFloats)
                {
                    sawFloats = true;
                    good += ReadSection(section.Value, "floats", isFloat: true, entries);
                }
                else if (name is "ints" or "floats")
                {
                    bad.Add((null, "", $"\"{name}\" appears twice; the first is kept"));
                }
                // Anything else is from another build, or hand-written: not ours to judge.
            }

            if (bad.Count > 0 && good == 0)
                entries.Problem = bad.Count == 1 ? bad[0].Line : $"{bad[0].Line} (and {bad.Count - 1} more bad entries)";
        }
    }

    /// <summary>Reads one section's entries; returns how many read. Each entry that does not read
    /// adds one line to the bad ones.</summary>
    private static int ReadSection(JsonElement section, string sectionName, bool isFloat, Entries entries)
    {
        var bad = entries.Bad;
        if (section.ValueKind != JsonValueKind.Object)
        {
            bad.Add((null, sectionName, $"\"{sectionName}\" is not an object"));
            return 0;
        }
        int good = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty item in section.EnumerateObject())
        {
            string? key = NameOf(item);
            if (key is null)
            {
                // No key to give back, and none to take from the backup.
                bad.Add((null, "", $"a key in \"{sectionName}\" is not valid text"));
                continue;
            }
            string shown = Shorten(key);
            if (!seen.Add(key))
            {
                bad.Add((null, "", $"{sectionName} \"{shown}\" appears twice; the first is kept"));
                continue;
            }
            if (isFloat)
            {
                if (!TryReadFloat(item.Value, out float value))
                {
                    bad.Add((key, sectionName, $"float \"{shown}\" is not a finite number"));
                    continue;
                }
                entries.Ints.Remove(key);
                entries.Floats[key] = value;
            }
            else
            {
                if (!TryReadInt(item.Value, out int value))
                {
                    bad.Add((key, sectionName, $"int \"{shown}\" is not a 32-bit integer"));
                    continue;
                }
                entries.Ints[key] = value;
            }
            good++;
        }
        return good;
    }

    // A whole number however it is written (12345, 12345.0, 1.2345e4), within the 32-bit range.
    private static bool TryReadInt(JsonElement element, out int value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Number)
            return false;
        if (element.TryGetInt32(out value))
            return true;
        if (!element.TryGetDouble(out double number) || !IsWhole(number))
            return false;
        value = (int)number;
        return true;
    }

    private static bool IsWhole(double number) =>
        double.IsFinite(number) && Math.Floor(number) == number && number >= int.MinValue && number <= int.MaxValue;

    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    /// <summary>The file's text as UTF-8 without a byte-order mark: a file saved by an editor may
    /// start with the mark, or be UTF-16 (JSON starts with an ASCII character, so one of a UTF-16
    /// file's first two bytes is zero even without its mark).</summary>
    private static byte[] AsUtf8(byte[] bytes)
    {
        if (bytes.AsSpan().StartsWith(Utf8Mark))
            return bytes[Utf8Mark.Length..];
        System.Text.Encoding? utf16 = null;
        int skip = 0;
        if (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE)
            (utf16, skip) = (System.Text.Encoding.Unicode, 2);
        else if (bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF)
            (utf16, skip) = (System.Text.Encoding.BigEndianUnicode, 2);
        else if (bytes.Length >= 2 && bytes.Length % 2 == 0 && bytes[0] != 0 && bytes[1] == 0)
            utf16 = System.Text.Encoding.Unicode;
        else if (bytes.Length >= 2 && bytes.Length % 2 == 0 && bytes[0] == 0 && bytes[1] != 0)
            utf16 = System.Text.Encoding.BigEndianUnicode;
        return utf16 is null ? bytes : System.Text.Encoding.UTF8.GetBytes(utf16.GetString(bytes, skip, bytes.Length - skip));
    }

    private static readonly byte[][] NonFiniteLiterals =
        ["NaN"u8.ToArray(), "-NaN"u8.ToArray(), "Infinity"u8.ToArray(), "-Infinity"u8.ToArray(), "+Infinity"u8.ToArray()];

    /// <summary>The JSON with each bare NaN or Infinity (not JSON, but what some writers put for a
    /// float) made null outside strings: one such value is then one bad entry, not a bad file.</summary>
    private static byte[] WithoutNonFiniteLiterals(byte[] json)
    {
        MemoryStream? output = null;
        int copiedUpTo = 0;
        bool inString = false, escaped = false;
        for (int i = 0; i < json.Length; i++)
        {
            byte b = json[i];
            if (inString)
            {
                if (escaped)
                    escaped = false;
                else if (b == '\\')
                    escaped = true;
                else if (b == '"')
                    inString = false;
                continue;
            }
            if (b == '"')
            {
                inString = true;
                continue;
            }
            if (b is not ((byte)'N' or (byte)'I' or (byte)'-' or (byte)'+'))
                continue;
            foreach (byte[] literal in NonFiniteLiterals)
            {
                if (!json.AsSpan(i).StartsWith(literal))
                    continue;
                output ??= new MemoryStream(json.Length + 16);
                output.Write(json, copiedUpTo, i - copiedUpTo);
                output.Write("null"u8);
                i += literal.Length - 1;
                copiedUpTo = i + 1;
                break;
            }
        }
        if (output is null)
            return json;
        output.Write(json, copiedUpTo, json.Length - copiedUpTo);
        return output.ToArray();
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
