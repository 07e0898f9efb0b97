namespace GameCore.LevelGen;

/// <summary>
/// Keeps the next proven level coming: the proof runs on the pool's workers while the player is on
/// another screen, and <see cref="Take"/> waits only for what is not done yet.
/// </summary>
public sealed class LevelSupply
{
    private readonly ProofPool _pool;
    private Task<ProvenLevels.Proven>? _next;
    private (int Seed, float Difficulty) _asked;

    public LevelSupply(ProofPool pool) => _pool = pool;

    /// <summary>Starts proving the level for this seed and difficulty, unless it is the one already under way.</summary>
    public void Prepare(int seed, float difficulty)
    {
        if (_next is not null && _asked == (seed, difficulty))
            return;
        _asked = (seed, difficulty);
        _next = Task.Run(() => ProvenLevels.Find(seed, difficulty, _pool));
    }

    /// <summary>True once the level asked for is proven (or its search has failed).</summary>
    public bool IsReady => _next is { IsCompleted: true };

    /// <summary>The level for this seed and difficulty, proving it now if it was not prepared.</summary>
    public ProvenLevels.Proven Take(int seed, float difficulty)
    {
        Prepare(seed, difficulty);
        var task = _next!;
        _next = null;
        return task.GetAwaiter().GetResult();
    }
}
