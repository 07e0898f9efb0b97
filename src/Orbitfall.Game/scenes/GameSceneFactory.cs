using GameCore.LevelFiles;
using GameCore.Tuning;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Scenes;

/// <summary>
/// Builds the game's scenes. With a scene list, the boot scene is built by code and every other
/// listed path stands for its level file; a path the list does not hold (or any path without a
/// list) names a level file under the content folder itself. Files are read and checked off the
/// main thread; nothing is built from a refused file.
/// </summary>
public sealed class GameSceneFactory : ISceneFactory
{
    private readonly string _contentRoot;
    private readonly GameAssets _assets;
    private readonly SceneList? _sceneList;
    private SharedTemplates? _templates;
    private TryStart? _tryStart;

    public GameSceneFactory(string contentRoot, GameAssets assets, SceneList? sceneList = null)
    {
        _contentRoot = contentRoot;
        _assets = assets;
        _sceneList = sceneList;
    }

    public GameAssets Assets => _assets;

    /// <summary>Raised as a level scene is about to be built (the old scene is gone by then): a replay's recording starts here.</summary>
    public event Action<Scene, LevelData>? LevelBuilding;

    /// <summary>Raised once a level scene is built, before its components' stages run.</summary>
    public event Action<Scene>? LevelBuilt;
    public SceneList? SceneList => _sceneList;

    /// <summary>What Prepare hands to Build for the boot scene.</summary>
    private sealed class BootScene
    {
        public static readonly BootScene Instance = new();
    }

    private readonly Dictionary<string, float> _pars = new(StringComparer.Ordinal);

    /// <summary>
    /// The par the level file of a listed scene gives (0 for none, and for a file that does not
    /// read: the level map must open whatever the files hold); each file is read once.
    /// </summary>
    public float ParOf(string scenePath)
    {
        if (_pars.TryGetValue(scenePath, out float par))
            return par;
        par = 0f;
        int index = _sceneList?.IndexOf(scenePath) ?? -1;
        if (index >= 0 && _sceneList!.Entries[index].Level is { } file)
        {
            try
            {
                par = LevelFileReader.Read(ResolveLevelFile(file), file).Par;
            }
            catch (LevelFileException)
            {
                // Said when the level itself is played.
            }
        }
        _pars[scenePath] = par;
        return par;
    }

    public string ResolveLevelFile(string scenePath) =>
        Path.IsPathRooted(scenePath) ? scenePath : Path.Combine(_contentRoot, scenePath);

    public object? Prepare(string path)
    {
        if (GameCore.LevelGen.EndlessMode.IsModeScene(path))
            return GameCore.LevelGen.EndlessMode.PrepareLevel(path);
        int index = _sceneList?.IndexOf(path) ?? -1;
        if (index < 0)
        {
            var alone = LevelFileReader.Read(ResolveLevelFile(path), path);
            alone.ShowsReadyMoment = true;
            return alone;
        }
        var entry = _sceneList!.Entries[index];
        if (entry.IsBoot)
            return BootScene.Instance;
        var level = LevelFileReader.Read(ResolveLevelFile(entry.Level!), entry.Level);
        level.KeepsProgress = true;
        level.ShowsStartScreen = index == _sceneList.FirstTutorialIndex;
        level.ShowsReadyMoment = true;
        return level;
    }

    /// <summary>
    /// The planets' factor for a campaign scene: its place in the lap, the lap, and the saved ship's
    /// strength. Tutorials follow the ship only (the power-ups taken in one carry into the next).
    /// </summary>
    private float CampaignFactor(string scenePath, out float haste, out float pressure, out int lap, out float strength)
    {
        haste = 1f;
        pressure = 0f;
        ref var save = ref SaveManager.SavedData;
        strength = LevelDifficulty.Strength(save.playerData, save.childRockets);
        lap = 1;
        if (LevelManager.IsTutorial(scenePath))
            return LevelDifficulty.Factor(0, 1, strength);
        var list = _sceneList!;
        lap = list.LapOf(LevelManager.UILevelIndex);
        haste = LevelDifficulty.Haste(lap);
        pressure = LevelDifficulty.Pressure(lap);
        return LevelDifficulty.Factor(Math.Max(0, list.LevelPosition(scenePath)), list.LevelCount, strength);
    }

    public void Build(World world, Scene scene, object? prepared)
    {
        if (prepared is BootScene)
        {
            BootSceneBuilder.Build(world);
            return;
        }
        _templates ??= new SharedTemplates(world, _assets);
        var level = (LevelData)prepared!;
        LevelBuilding?.Invoke(scene, level);
        // Read here, on the main thread, where the level sequence keeps its number and the save its ship.
        float factor = 1f;
        level.ScenePath = scene.Path;
        if (GameCore.LevelGen.EndlessMode.IsModeScene(scene.Path))
        {
            factor = GameCore.LevelGen.EndlessMode.ShipAndFactor(level, _assets.PlayerStats);
        }
        else if (level.KeepsProgress && _sceneList is not null)
        {
            GameCore.LevelGen.EndlessMode.CampaignResumed();
            factor = CampaignFactor(scene.Path, out float haste, out float pressure, out level.Lap, out float strength);
            LevelDifficulty.Apply(level, factor, haste, pressure);
            // The par is measured with a new ship; a stronger one's level runs longer.
            level.ParFactor = LevelDifficulty.ParFactor(strength);
        }
        else if (!level.KeepsProgress)
        {
            StartTry(world);
        }
        LevelSceneBuilder.Build(world, level, _assets, _templates, factor);
        LevelBuilt?.Invoke(scene);
    }

    // A level played on its own has no save to reload the ship from: each try starts with the ship
    // the last won try left (the first, with the ship the run began with), so what a lost try
    // picked up goes with it.
    private void StartTry(World world)
    {
        var stats = _assets.PlayerStats;
        if (_tryStart is null)
            _tryStart = new TryStart();
        if (_tryStart.Taken)
            _tryStart.Restore(stats);
        else
            _tryStart.Take(stats);
        stats.FireRate = stats.BaseFireRate;
        var keeper = world.CreateObject("Try Start").AddComponent<TryStartKeeper>();
        keeper.start = _tryStart;
        keeper.stats = stats;
    }

    internal sealed class TryStart
    {
        private int _damage;
        private float _fireRate;
        private float _boostedSpeed;

        public bool Taken { get; private set; }

        public void Take(GameCore.Player.PlayerStats stats)
        {
            _damage = stats.Damage;
            _fireRate = stats.BaseFireRate;
            _boostedSpeed = stats.BoostedSpeed;
            Taken = true;
        }

        public void Restore(GameCore.Player.PlayerStats stats)
        {
            stats.Damage = _damage;
            stats.BaseFireRate = _fireRate;
            stats.BoostedSpeed = _boostedSpeed;
        }
    }

    /// <summary>A won try's ship is where the next try starts.</summary>
    internal sealed class TryStartKeeper : Component
    {
        public TryStart? start;
        public GameCore.Player.PlayerStats? stats;

        protected override void OnActivate() => GameCore.GameManager.OnLevelSuccess += Keep;

        protected override void OnDeactivate() => GameCore.GameManager.OnLevelSuccess -= Keep;

        private void Keep()
        {
            if (start is not null && stats is not null)
                start.Take(stats);
        }
    }
}
