namespace Orbitfall.Engine;

/// <summary>
/// One question asked before every write of a file the game keeps (the save, the preferences, the
/// analytics, a damaged file set aside): may this path be written? The host answers it for the
/// data folder it holds, so that a game whose folder was moved, deleted or replaced under it stops
/// writing instead of writing over another game's files. A refused write is skipped without a
/// word; the host says why, once. Asked from the preferences' writer thread too.
/// </summary>
public static class WriteGate
{
    /// <summary>Given the full path about to be written; false skips the write. Null allows every write.</summary>
    public static Func<string, bool>? Check { get; set; }

    /// <summary>True when <paramref name="fullPath"/> may be written now.</summary>
    public static bool Allows(string fullPath) => Check is not { } check || check(fullPath);
}
