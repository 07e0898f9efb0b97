using BenchmarkDotNet.Attributes;
using GameCore.LevelGen;

namespace Orbitfall.Bench;

/// <summary>
/// Wall time from a seed to a level that passed its proof, on every core of the machine: the
/// candidates the seed takes, each played by idle, the blind profiles and good, and the one kept by
/// sloppy too. <c>Warm</c> reuses the pool's load contexts, as the game does once a first level has
/// been made; <c>Cold</c> pays for loading the game into a new pool's contexts first.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ProvenLevelBenchmarks
{
    private ProofPool _pool = null!;

    [Params(1, 2, 3)]
    public int Seed { get; set; }

    [Params(0f, 0.5f, 1f)]
    public float Difficulty { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _pool = new ProofPool(Environment.ProcessorCount);
        // Every context loaded and every path of the game compiled before the first measurement.
        ProvenLevels.Find(1000, 0.5f, _pool);
    }

    [Benchmark]
    public int Warm() => ProvenLevels.Find(Seed, Difficulty, _pool).Tried;

    [Benchmark]
    public int Cold() => ProvenLevels.Find(Seed, Difficulty, new ProofPool(Environment.ProcessorCount)).Tried;
}
