using System.Text.Json;
using Orbitfall.Engine;

namespace TarnwickGames.SaveSystem;

/// <summary>
/// Holds the one <see cref="SavedData"/> record of a run and is the only code that touches the
/// save file; <see cref="SaveManager"/> is its static door. Components read and assign the record's fields in place through
/// <see cref="SavedData"/>; the file is written only by <see cref="SaveLocal"/>.
/// </summary>
/// <remarks>
/// A damaged save must not end the game or lose the last good one. A file that cannot be read or
/// decoded, that is not a regular file or is far too long, or that holds no progress at all, is
/// set aside (renamed, never deleted) with one log line, and the record comes from the backup the
/// previous write kept, else from the defaults. A file that decodes is read by key name: unknown
/// keys are ignored, and a field that is missing, of the wrong kind or out of range takes the
/// backup's value when the backup reads (else the defaults', with the level numbers clamped),
/// with one log line naming it; the level number never goes below the backup's. The backup is
/// only ever replaced by a file that was read as good or that this run wrote itself, and, after a
/// field of progress needed the backup, only by one this run wrote after winning a level: so it
/// always holds the last good state. A failed write is logged and the old file
/// stays; the record in memory is then the newest progress there is, so the next
/// <see cref="Init"/> keeps it instead of reading the file again. Main thread only.
/// </remarks>
public sealed class SaveStore
{
    private string? _savePath;
    private ILog? _log;
    private SavedData _savedData;
    private SavedData _defaults;
    // True while the file at the path holds a record read as good or written by this run: only
    // then may a save copy it over the backup.
    private bool _fileIsGood;
    // True after a write failed: the file on disk is older than the record.
    private bool _writeFailed;
    // Set when the record needed the backup to mend a field of progress: the higher of their two
    // levels, -1 for none. Until this run writes a record past it, no write replaces the backup.
    private int _backupFloor = -1;

    // With HoldWrites: what the last save would have written, null before the first.
    private string? _heldText;

    /// <summary>
    /// When set, <see cref="SaveLocal"/> keeps the file's text in memory (<see cref="HeldFile"/>) and
    /// the file is written once, by <see cref="WriteHeld"/>: for simulations, which save thousands of
    /// times faster than a player and need no file to survive a crash. A player's game never sets it.
    /// </summary>
    public bool HoldWrites { get; set; }

    /// <summary>With <see cref="HoldWrites"/>: the bytes the save file would hold now, or null while nothing was saved.</summary>
    public byte[]? HeldFile() => _heldText is null ? null : System.Text.Encoding.UTF8.GetBytes(_heldText);

    /// <summary>With <see cref="HoldWrites"/>: writes the record to the file, once, if it was saved in memory; then writes go to the file again.</summary>
    public void WriteHeld()
    {
        bool held = _heldText is not null;
        HoldWrites = false;
        _heldText = null;
        if (held)
            SaveLocal();
    }

    /// <summary>Raised at the start of every <see cref="SaveLocal"/>, before the record is
    /// serialised, so subscribers can copy their live state into it first.</summary>
    public event Action? OnSave;

    /// <summary>The data folder followed by "data.ksv".</summary>
    public string SavePath => _savePath ?? throw NotConfigured();

    /// <summary>True once <see cref="Init"/> has made a record current (a level played on its own has none).</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The in-memory record, by reference: assign its fields in place.</summary>
    public ref SavedData SavedData => ref _savedData;

    /// <summary>Points the store at the per-user data folder. The host calls it once before the
    /// first scene; calling it again with the same folder does nothing.</summary>
    public void Configure(string dataFolder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.Combine(dataFolder, SaveManager.FileName);
        if (_savePath is not null && _savePath != path)
            throw new InvalidOperationException($"The save store already uses '{_savePath}'.");
        _savePath = path;
        _log = log;
    }

    /// <summary>
    /// Makes the record current: from the save file if there is one (the defaults are then
    /// ignored), else from <paramref name="defaultSavedData"/>, whose rocket list is taken over
    /// as the same list. Writes nothing.
    /// </summary>
    public void Init(SavedData defaultSavedData)
    {
        string path = SavePath;
        ILog log = _log!;
        string backup = path + AtomicFile.BackupSuffix;
        _defaults = defaultSavedData;
        if (IsInitialized && _writeFailed)
            return;
        if (IsInitialized && _heldText is not null)
        {
            // Read back as the file would have been: this run's own record.
            _savedData = Saver.FromFileText(_heldText, _defaults, new SaveReadReport());
            _savedData.childRockets ??= new List<int>();
            return;
        }
        IsInitialized = true;
        _fileIsGood = false;

        if (Exists(path))
        {
            if (TryRead(path, _defaults, fromBackup: false, out SavedData fromFile, out SaveReadReport report, out string problem))
            {
                MendFromBackup(path, backup, ref fromFile, ref report);
                LogRepairs(path, report);
                _savedData = fromFile;
                _fileIsGood = report.IsClean && (_backupFloor < 0 || fromFile.uiLevelIndex > _backupFloor);
                return;
            }
            if (!Exists(backup))
            {
                AtomicFile.SetAside(path, log, problem + "; going on from the defaults");
            }
            else if (TryRead(backup, _defaults, fromBackup: false, out SavedData fromBackup, out SaveReadReport backupReport, out string backupProblem))
            {
                AtomicFile.SetAside(path, log, problem + "; going on from the backup");
                LogRepairs(backup, backupReport);
                _savedData = fromBackup;
                return;
            }
            else
            {
                AtomicFile.SetAside(path, log, problem + "; the backup is damaged too, going on from the defaults");
                AtomicFile.SetAside(backup, log, backupProblem + "; going on from the defaults");
            }
        }
        else if (Exists(backup))
        {
            // Only after a crash between setting a damaged file aside and the next save, or when
            // someone deleted the save by hand: the backup is the newest progress there is.
            if (TryRead(backup, _defaults, fromBackup: false, out SavedData fromBackup, out SaveReadReport backupReport, out string backupProblem))
            {
                log.Warning($"'{path}' is missing; going on from the backup '{backup}'.");
                LogRepairs(backup, backupReport);
                _savedData = fromBackup;
                return;
            }
            AtomicFile.SetAside(backup, log, backupProblem + "; going on from the defaults");
        }

        _savedData = defaultSavedData;
        _savedData.childRockets ??= new List<int>();
    }

    /// <summary>Raises <see cref="OnSave"/>, then writes the record to <see cref="SavePath"/>.
    /// A failed write is logged, not thrown; the file keeps its previous content.</summary>
    public void SaveLocal()
    {
        string path = SavePath;
        OnSave?.Invoke();
        _savedData.childRockets ??= new List<int>();
        if (HoldWrites)
        {
            // The file on disk stays as it was read, so whether it may become the backup stays too.
            _heldText = Saver.ToFileText(_savedData);
            return;
        }
        try
        {
            Saver.Save(_savedData, path, keepBackup: _fileIsGood, _log!);
            _writeFailed = false;
            if (_backupFloor >= 0 && _savedData.uiLevelIndex > _backupFloor)
                _backupFloor = -1;
            _fileIsGood = _backupFloor < 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _writeFailed = true;
            _log!.Error($"Could not save progress to '{path}' (the previous save is kept): {e.Message}");
        }
    }

    /// <summary>Reads the record from the file, makes it current and returns a copy. Throws what
    /// <see cref="Saver.Load{T}"/> throws.</summary>
    internal SavedData Load()
    {
        _savedData = Saver.Load(SavePath, _defaults, new SaveReadReport());
        _savedData.childRockets ??= new List<int>();
        return _savedData;
    }

    private void LogRepairs(string path, SaveReadReport report)
    {
        foreach (string problem in report.Problems)
            _log!.Warning($"'{path}': {problem}.");
    }

    /// <summary>
    /// When the backup reads, it mends the record read from the file: a field that did not read
    /// takes the backup's value instead of the new player's, and a level number below the backup's
    /// (levels are only ever won) takes the backup's, with its position. A record mended in a
    /// field of progress keeps the backup from being replaced until this run has won a level.
    /// </summary>
    private void MendFromBackup(string path, string backup, ref SavedData record, ref SaveReadReport report)
    {
        if (!Exists(backup) || !TryRead(backup, _defaults, fromBackup: false, out SavedData backupRecord, out _, out _))
            return; // a damaged backup beside a good file is replaced by the next save
        if (!report.IsClean && TryRead(path, backupRecord, fromBackup: true, out SavedData mended, out SaveReadReport mendedReport, out _))
        {
            record = mended;
            report = mendedReport;
        }
        if (record.uiLevelIndex < backupRecord.uiLevelIndex)
        {
            report.Add("uiLevelIndex", $"{record.uiLevelIndex} is below the backup's {backupRecord.uiLevelIndex}; "
                + $"taken as the backup's, with its currentLevelIndex {backupRecord.currentLevelIndex}");
            record.uiLevelIndex = backupRecord.uiLevelIndex;
            record.currentLevelIndex = backupRecord.currentLevelIndex;
        }
        // Kept until this run has won a level past both: only then is the record its own progress.
        if (report.ProgressRepaired)
            _backupFloor = Math.Max(_backupFloor, Math.Max(backupRecord.uiLevelIndex, record.uiLevelIndex));
    }

    /// <summary>False for a file that cannot be decoded or holds no progress; <paramref name="problem"/> says why.</summary>
    private static bool TryRead(string path, in SavedData fallback, bool fromBackup, out SavedData data,
        out SaveReadReport report, out string problem)
    {
        report = new SaveReadReport(fromBackup);
        try
        {
            data = Saver.Load(path, fallback, report);
            data.childRockets ??= new List<int>();
            if (report.HasProgress)
            {
                problem = "";
                return true;
            }
            problem = "holds no progress";
        }
        catch (FormatException)
        {
            problem = "not valid Base64";
        }
        catch (System.Text.DecoderFallbackException)
        {
            problem = "not valid UTF-8";
        }
        catch (JsonException e)
        {
            problem = "not a valid save record: " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "cannot be read: " + e.Message;
        }
        data = default;
        return false;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static InvalidOperationException NotConfigured() =>
        new("SaveManager.Configure must be called before the save store is used.");
}
