using GameCore.Clicker;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.Economy;

/// <summary>
/// A world with a preference store of its own on a temporary file. Restart() flushes the store and
/// opens a new world on the same file, as a new run of the game would.
/// </summary>
internal sealed class EconomyFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orbitfall-economy-").FullName;

    public EconomyFixture(Action<PreferenceStore>? seed = null)
    {
        World = NewWorld();
        seed?.Invoke(World.Preferences!);
    }

    public World World { get; private set; }
    public MemoryLog Log => (MemoryLog)World.Log;
    public PreferenceStore Store => World.Preferences!;
    public string StorePath => Path.Combine(_folder, "preferences.json");

    private World NewWorld()
    {
        var world = new World { Log = new MemoryLog(), Clock = new ManualClock(), Random = new SeededRandom(5) };
        world.Preferences = new PreferenceStore(StorePath, world.Log);
        return world;
    }

    /// <summary>Replaces the scene with one built by <paramref name="build"/> and runs its first frame.</summary>
    public void Scene(string name, Action<World> build)
    {
        World.Scenes.LoadImmediate(name, (w, _) => build(w));
        Step();
    }

    public void Restart()
    {
        World.Quit();
        World = NewWorld();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            World.Step(0.01f);
    }

    /// <summary>A wallet with a balance label beside it.</summary>
    public static (CoinManager wallet, TextLabel label) Wallet(World w)
    {
        var wallet = w.CreateObject("Coin Manager").AddComponent<CoinManager>();
        var canvas = w.CreateObject("Canvas").AddComponent<Canvas>();
        var label = w.CreateObject("Coins", canvas.Transform).AddComponent<TextLabel>();
        label.SceneObject.AddComponent<CoinText>().coinText = label;
        return (wallet, label);
    }

    public T Find<T>() where T : class => World.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public void Dispose()
    {
        World.Quit();
        Directory.Delete(_folder, recursive: true);
    }
}
