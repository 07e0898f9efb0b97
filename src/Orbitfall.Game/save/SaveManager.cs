using GameCore;
using Orbitfall.Engine;

namespace TarnwickGames.SaveSystem;

/// <summary>
/// The save store as the game's parts know it: a static door onto the current run's
/// <see cref="SaveStore"/> (<see cref="GameRun.Save"/>), which holds the one <see cref="SavedData"/>
/// record and is the only code that touches the save file. Main thread only.
/// </summary>
public static class SaveManager
{
    public const string FileName = "data.ksv";

    private static SaveStore Run => GameRun.Current.Save;

    /// <summary>Keeps the file's text in memory until <see cref="WriteHeld"/> (<see cref="SaveStore.HoldWrites"/>).</summary>
    public static bool HoldWrites { get => Run.HoldWrites; set => Run.HoldWrites = value; }

    /// <summary>With <see cref="HoldWrites"/>: the bytes the save file would hold now, or null while nothing was saved.</summary>
    public static byte[]? HeldFile() => Run.HeldFile();

    /// <summary>With <see cref="HoldWrites"/>: writes the record to the file, once, if it was saved in memory.</summary>
    public static void WriteHeld() => Run.WriteHeld();

    /// <summary>Raised at the start of every <see cref="SaveLocal"/>, before the record is serialised.</summary>
    public static event Action? OnSave { add => Run.OnSave += value; remove => Run.OnSave -= value; }

    /// <summary>The data folder followed by "data.ksv".</summary>
    public static string SavePath => Run.SavePath;

    /// <summary>True once <see cref="Init"/> has made a record current (a level played on its own has none).</summary>
    public static bool IsInitialized => Run.IsInitialized;

    /// <summary>The in-memory record, by reference: assign its fields in place.</summary>
    public static ref SavedData SavedData => ref Run.SavedData;

    /// <summary>Points the store at the per-user data folder (<see cref="SaveStore.Configure"/>).</summary>
    public static void Configure(string dataFolder, ILog log) => Run.Configure(dataFolder, log);

    /// <summary>Makes the record current, from the save file or the defaults (<see cref="SaveStore.Init"/>).</summary>
    public static void Init(SavedData defaultSavedData) => Run.Init(defaultSavedData);

    /// <summary>Raises <see cref="OnSave"/>, then writes the record (<see cref="SaveStore.SaveLocal"/>).</summary>
    public static void SaveLocal() => Run.SaveLocal();

    /// <summary>Reads the record from the file, makes it current and returns a copy.</summary>
    internal static SavedData Load() => Run.Load();
}
