using System.Globalization;
using GameCore.Headless;
using GameCore.Scenes;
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

    /// <summary>"won 42.617", "lost 16.5", "timeout 120" or "stalled 80.2".</summary>
    public static string Play(string json, string name, string profile, int seed)
    {
        var level = LevelFileReader.Parse(json, name);
        // A context plays run after run: each starts from the services' first state, as in a new process.
        Balance.ResetServices();
        HeadlessRun.Result result;
        try
        {
            result = HeadlessRun.Play(new HeadlessRun.Options { Player = profile, Seed = seed, MaxSeconds = MaxSeconds }, level, SilentLog.Instance);
        }
        finally
        {
            Balance.ResetServices();
        }
        return result.Outcome + " " + result.Seconds.ToString("R", CultureInfo.InvariantCulture);
    }
}
