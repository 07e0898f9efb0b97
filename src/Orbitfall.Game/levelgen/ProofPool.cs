using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;

namespace GameCore.LevelGen;

/// <summary>
/// Plays proof runs on worker threads, each worker in a load context of its own holding its own copy
/// of the game and the engine: their statics (the caches, the current world) are its own, and a
/// level being played by the player in the main context is never touched. Contexts are made on first need and reused, so only the first runs pay for loading;
/// they go with the pool.
/// </summary>
public sealed class ProofPool
{
    private delegate string PlayRun(string json, string name, string profile, int seed);

    private readonly ConcurrentBag<PlayRun> _idle = new();
    // Held for the pool's life: a collectible context nothing holds is unloaded once collected,
    // and a run then fails as soon as it needs an assembly the context has not loaded yet.
    private readonly ConcurrentBag<AssemblyLoadContext> _contexts = new();
    private readonly string? _folder;
    private readonly object _inProcess = new();

    public ProofPool(int workers)
    {
        Workers = Math.Max(1, workers);
        string location = typeof(ProofPool).Assembly.Location;
        // A single-file build has no assembly files to load again: its runs go one at a time, here.
        _folder = location.Length > 0 ? Path.GetDirectoryName(location) : null;
        if (_folder is null)
            Workers = 1;
    }

    /// <summary>Runs at once at most.</summary>
    public int Workers { get; }

    /// <summary>True when the runs are isolated from the calling process's game (safe beside a live world).</summary>
    public bool Isolated => _folder is not null;

    /// <summary>Every job's outcome line (see <see cref="ProofWorker.Play"/>), in the jobs' order.</summary>
    public string[] Run(string json, string name, IReadOnlyList<(string Profile, int Seed)> jobs)
    {
        var results = new string[jobs.Count];
        if (_folder is null)
        {
            lock (_inProcess)
            {
                for (int i = 0; i < jobs.Count; i++)
                    results[i] = ProofWorker.Play(json, name, jobs[i].Profile, jobs[i].Seed);
            }
            return results;
        }
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Workers }, i =>
        {
            var play = _idle.TryTake(out var ready) ? ready : Load();
            try
            {
                results[i] = play(json, name, jobs[i].Profile, jobs[i].Seed);
            }
            finally
            {
                _idle.Add(play);
            }
        });
        return results;
    }

    /// <summary>Told of every load context the pool makes (tests follow their lives).</summary>
    internal static event Action<AssemblyLoadContext>? ContextMade;

    private PlayRun Load()
    {
        var context = new GameContext(_folder!);
        _contexts.Add(context);
        ContextMade?.Invoke(context);
        var game = context.LoadFromAssemblyPath(typeof(ProofPool).Assembly.Location);
        var method = game.GetType(typeof(ProofWorker).FullName!, throwOnError: true)!
            .GetMethod(nameof(ProofWorker.Play), BindingFlags.Public | BindingFlags.Static)!;
        return method.CreateDelegate<PlayRun>();
    }

    /// <summary>Loads the game's own assemblies afresh; everything else (the runtime) is shared.</summary>
    private sealed class GameContext(string folder) : AssemblyLoadContext("proof", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            if (assemblyName.Name is not ("Orbitfall.Game" or "Orbitfall.Engine"))
                return null;
            string path = Path.Combine(folder, assemblyName.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
