using Orbitfall.Engine;

namespace GameCore.LevelGen;

/// <summary>
/// One run of endless mode: generated levels one after another, each a little harder than the last;
/// a loss ends the run. The most levels a run has cleared is kept in the preference store under a
/// key of its own, written at once, so a quit mid-run loses nothing already won.
/// </summary>
public sealed class EndlessRun
{
    /// <summary>The preference key of the best run's length, in levels cleared.</summary>
    public const string BestKey = "EndlessBest";

    public const float FirstDifficulty = 0.1f;
    public const float DifficultyStep = 0.1f;

    private readonly PreferenceStore? _store;
    private readonly int _seed;

    /// <param name="seed">The run's own seed: each level's seed comes from it and the levels cleared.</param>
    public EndlessRun(int seed, PreferenceStore? store)
    {
        _seed = seed;
        _store = store;
    }

    public int Cleared { get; private set; }

    public bool IsOver { get; private set; }

    /// <summary>The best run's length, this one included.</summary>
    public int Best => Math.Max(Cleared, _store?.GetInt(BestKey) ?? 0);

    /// <summary>The next level's target difficulty: rising by a step per level cleared, up to 1.</summary>
    public float Difficulty => MathF.Min(1f, FirstDifficulty + DifficultyStep * Cleared);

    /// <summary>The next level's seed; a run never meets the same seed twice.</summary>
    public int LevelSeed => (int)((((long)_seed * 1000003L) + Cleared) & 0x7FFFFFFF);

    public void Won()
    {
        if (IsOver)
            throw new InvalidOperationException("the endless run is over");
        Cleared++;
        if (_store is not null && Cleared > _store.GetInt(BestKey))
        {
            _store.SetInt(BestKey, Cleared);
            _store.Flush();
        }
    }

    public void Lost() => IsOver = true;
}
