using System.Globalization;
using GameCore.Headless;
using GameCore.LevelFiles;
using Orbitfall.Engine;

namespace GameCore.LevelGen;

/// <summary>
/// One proof run: a level's text played by one profile with one seed. Called inside a
/// <see cref="ProofPool"/> load context, so it takes and gives only text and numbers.
/// </summary>
public static class ProofWorker
{
    /// <summary>A run that has not ended by then counts as not won; a good run that long fails the length rule anyway.</summary>
    public const double MaxSeconds = 120;

    public const string Refused = "refused ";

    /// <summary>
    /// "won 42.617", "lost 16.5", "timeout 120" or "stalled 80.2"; "refused " and the reader's line
    /// for a bad level (an exception's type would be this context's own, which no caller could catch).
    /// </summary>
    public static string Play(string json, string name, string profile, int seed)
    {
        LevelData level;
        try
        {
            level = LevelFileReader.Parse(json, name);
        }
        catch (LevelFileException e)
        {
            return Refused + e.Message;
        }
        // Each run is a world of its own, and so starts from the services' first state.
        var result = HeadlessRun.Play(new HeadlessRun.Options { Player = profile, Seed = seed, MaxSeconds = MaxSeconds }, level, SilentLog.Instance);
        return result.Outcome + " " + result.Seconds.ToString("R", CultureInfo.InvariantCulture);
    }
}
