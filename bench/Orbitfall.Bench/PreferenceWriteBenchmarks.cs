using BenchmarkDotNet.Attributes;
using Orbitfall.Engine;

namespace Orbitfall.Bench;

/// <summary>
/// One preference write after a change, as a coin picked up makes a second later: the whole file
/// made again, written to its temporary, flushed to disk and renamed over the old one. Read the
/// Allocated column (the time is the disk's).
/// </summary>
[MemoryDiagnoser]
public class PreferenceWriteBenchmarks
{
    private string _folder = "";
    private PreferenceStore _store = null!;
    private int _coins;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "orbitfall-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        _store = new PreferenceStore(Path.Combine(_folder, "preferences.json"), SilentLog.Instance);
        _store.SetInt("HeldPowerUpOffers", 0);
        _store.SetFloat("effectsVolume", 0.8f);
        // The first write takes the long way, once: the ones measured are the later ones.
        WriteAfterCoin();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void WriteAfterCoin()
    {
        _store.SetInt("coin", ++_coins);
        _store.Flush();
    }
}
