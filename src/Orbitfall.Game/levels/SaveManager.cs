using System.Text.Json;
using Orbitfall.Engine;

namespace TarnwickGames.SaveSystem;

/// <summary>
/// Holds the one <see cref="SavedData"/> record of the run and is the only code that touches the
/// save file. Components read and assign the record's fields in place through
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
public static class SaveManager
{
    public const string FileName = "data.ksv";

    private static string? s_savePath;
    private static ILog? s_log;
    private static SavedData s_savedData;
    private static SavedData s_defaults;
    // True while the file at the path holds a record read as good or written by this run: only
    // then may a save copy it over the backup.
    private static bool s_fileIsGood;
    // True after a write failed: the file on disk is older than the record.
    private static bool s_writeFailed;
    // Set when the record needed the backup to mend a field of progress: the higher of their two
    // levels, -1 for none. Until this run writes a record past it, no write replaces the backup.
    private static int s_backupFloor = -1;

    // With HoldWrites: what the last save would have written, null before the first.
    private static string? s_heldText;

    /// <summary>
    /// When set, <see cref="SaveLocal"/> keeps the file's text in memory (<see cref="HeldFile"/>) and
    /// the file is written once, by <see cref="WriteHeld"/>: for simulations, which save thousands of
    /// times faster than a player and need no file to survive a crash. A player's game never sets it.
    /// </summary>
    public static bool HoldWrites { get; set; }

    /// <summary>With <see cref="HoldWrites"/>: the bytes the save file would hold now, or null while nothing was saved.</summary>
    public static byte[]? HeldFile() => s_heldText is null ? null : System.Text.Encoding.UTF8.GetBytes(s_heldText);

    /// <summary>With <see cref="HoldWrites"/>: writes the record to the file, once, if it was saved in memory; then writes go to the file again.</summary>
    public static void WriteHeld()
    {
        bool held = s_heldText is not null;
        HoldWrites = false;
        s_heldText = null;
        if (held)
            SaveLocal();
    }

    /// <summary>Raised at the start of every <see cref="SaveLocal"/>, before the record is
    /// serialised, so subscribers can copy their live state into it first.</summary>
    public static event Action? OnSave;

    /// <summary>The data folder followed by "data.ksv".</summary>
    public static string SavePath => s_savePath ?? throw NotConfigured();

    /// <summary>True once <see cref="Init"/> has made a record current (a level played on its own has none).</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The in-memory record, by reference: assign its fields in place.</summary>
    public static ref SavedData SavedData => ref s_savedData;

    /// <summary>Points the store at the per-user data folder. The host calls it once before the
    /// first scene; calling it again with the same folder does nothing.</summary>
    public static void Configure(string dataFolder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.Combine(dataFolder, FileName);
        if (s_savePath is not null && s_savePath != path)
            throw new InvalidOperationException($"The save store already uses '{s_savePath}'.");
        s_savePath = path;
        s_log = log;
    }

    /// <summary>
    /// Makes the record current: from the save file if there is one (the defaults are then
    /// ignored), else from <paramref name="defaultSavedData"/>, whose rocket list is taken over
    /// as the same list. Writes nothing.
    /// </summary>
    public static void Init(SavedData defaultSavedData)
    {
        string path = SavePath;
        ILog log = s_log!;
        string backup = path + AtomicFile.BackupSuffix;
        s_defaults = defaultSavedData;
        if (IsInitialized && s_writeFailed)
            return;
        if (IsInitialized && s_heldText is not null)
        {
            // Read back as the file would have been: this run's own record.
            s_savedData = Saver.FromFileText(s_heldText, s_defaults, new SaveReadReport());
            s_savedData.childRockets ??= new List<int>();
            return;
        }
        IsInitialized = true;
        s_fileIsGood = false;

        if (Exists(path))
        {
            if (TryRead(path, s_defaults, fromBackup: false, out SavedData fromFile, out SaveReadReport report, out string problem))
            {
                MendFromBackup(path, backup, ref fromFile, ref report);
                LogRepairs(path, report);
                s_savedData = fromFile;
                s_fileIsGood = report.IsClean && (s_backupFloor < 0 || fromFile.uiLevelIndex > s_backupFloor);
                return;
            }
            if (!Exists(backup))
            {
                AtomicFile.SetAside(path, log, problem + "; going on from the defaults");
            }
            else if (TryRead(backup, s_defaults, fromBackup: false, out SavedData fromBackup, out SaveReadReport backupReport, out string backupProblem))
            {
                AtomicFile.SetAside(path, log, problem + "; going on from the backup");
                LogRepairs(backup, backupReport);
                s_savedData = fromBackup;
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
            if (TryRead(backup, s_defaults, fromBackup: false, out SavedData fromBackup, out SaveReadReport backupReport, out string backupProblem))
            {
                log.Warning($"'{path}' is missing; going on from the backup '{backup}'.");
                LogRepairs(backup, backupReport);
                s_savedData = fromBackup;
                return;
            }
            AtomicFile.SetAside(backup, log, backupProblem + "; going on from the defaults");
        }

        s_savedData = defaultSavedData;
        s_savedData.childRockets ??= new List<int>();
    }

    /// <summary>Raises <see cref="OnSave"/>, then writes the record to <see cref="SavePath"/>.
    /// A failed write is logged, not thrown; the file keeps its previous content.</summary>
    public static void SaveLocal()
    {
        string path = SavePath;
        OnSave?.Invoke();
        s_savedData.childRockets ??= new List<int>();
        if (HoldWrites)
        {
            // The file on disk stays as it was read, so whether it may become the backup stays too.
            s_heldText = Saver.ToFileText(s_savedData);
            return;
        }
        try
        {
            Saver.Save(s_savedData, path, keepBackup: s_fileIsGood, s_log!);
            s_writeFailed = false;
            if (s_backupFloor >= 0 && s_savedData.uiLevelIndex > s_backupFloor)
                s_backupFloor = -1;
            s_fileIsGood = s_backupFloor < 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            s_writeFailed = true;
            s_log!.Error($"Could not save progress to '{path}' (the previous save is kept): {e.Message}");
        }
    }

    /// <summary>Reads the record from the file, makes it current and returns a copy. Throws what
    /// <see cref="Saver.Load{T}"/> throws.</summary>
    internal static SavedData Load()
    {
        s_savedData = Saver.Load(SavePath, s_defaults, new SaveReadReport());
        s_savedData.childRockets ??= new List<int>();
        return s_savedData;
    }

    internal static void ResetForTests()
    {
        s_savePath = null;
        s_log = null;
        s_savedData = default;
        s_defaults = default;
        s_fileIsGood = false;
        s_writeFailed = false;
        s_backupFloor = -1;
        s_heldText = null;
        HoldWrites = false;
        IsInitialized = false;
        OnSave = null;
    }

    private static void LogRepairs(string path, SaveReadReport report)
    {
        foreach (string problem in report.Problems)
            s_log!.Warning($"'{path}': {problem}.");
    }

    /// <summary>
    /// When the backup reads, it mends the record read from the file: a field that did not read
    /// takes the backup's value instead of the new player's, and a level number below the backup's
    /// (levels are only ever won) takes the backup's, with its position. A record mended in a
    /// field of progress keeps the backup from being replaced until this run has won a level.
    /// </summary>
    private static void MendFromBackup(string path, string backup, ref SavedData record, ref SaveReadReport report)
    {
        if (!Exists(backup) || !TryRead(backup, s_defaults, fromBackup: false, out SavedData backupRecord, out _, out _))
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
            s_backupFloor = Math.Max(s_backupFloor, Math.Max(backupRecord.uiLevelIndex, record.uiLevelIndex));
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
