namespace Orbitfall.Engine;

/// <summary>
/// The build's scene list and scene switching. At a switch every component of the outgoing scene is
/// deactivated, in creation order, before any component of the incoming scene is created; then all
/// of the new scene's components get OnCreate before any gets OnActivate. Objects kept across loads
/// (the persistent scene) are untouched.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneLoadOperation> _pending = new();
    private string[] _buildList = Array.Empty<string>();

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene("(empty)", -1);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Scenes switched to so far; 0 while the first one is being built.</summary>
    public int ScenesLoaded { get; private set; }
    public ISceneFactory? Factory { get; set; }

    /// <summary>Prepare scenes on a worker thread (the game) or inline (tests that want determinism).</summary>
    public bool PrepareInBackground { get; set; } = true;

    /// <summary>
    /// A load was refused (its scene could not be prepared); the current scene stays. Raised on the
    /// main thread, or on the thread that asked for the load when it is prepared inline. A host
    /// that listens says so itself; without a listener the refusal is logged.
    /// </summary>
    public event Action<SceneLoadOperation>? LoadRefused;

    public IReadOnlyList<string> BuildList => _buildList;
    public int SceneCount => _buildList.Length;

    public void SetBuildList(IEnumerable<string> paths) => _buildList = paths.ToArray();

    /// <summary>Starts loading the scene at <paramref name="buildIndex"/>; it replaces the current scene when ready and allowed.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        return Start(buildIndex, _buildList[buildIndex]);
    }

    /// <summary>
    /// Starts loading a scene the build list does not hold (a generated level): the factory is
    /// handed its path, and the scene's build index is -1.
    /// </summary>
    public SceneLoadOperation LoadAsync(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Start(-1, path);
    }

    private SceneLoadOperation Start(int buildIndex, string path)
    {
        var factory = Factory ?? throw new InvalidOperationException("No scene factory is set; cannot load scenes.");
        var op = new SceneLoadOperation(buildIndex, path);
        if (PrepareInBackground)
        {
            var world = _world;
            // The factory may ask the game's services, which act on the current world: on the
            // worker that is the world loading, not whichever the process made last.
            op.PrepareTask = Task.Run(() => World.OnThisThread(world, () => factory.Prepare(path)));
        }
        else
        {
            try
            {
                op.Prepared = factory.Prepare(path);
                op.PreparedReady = true;
            }
            catch (Exception e)
            {
                Refuse(op, e);
                return op;
            }
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads the scene and switches to it at the end of this frame.</summary>
    public SceneLoadOperation Load(int buildIndex)
    {
        var op = LoadAsync(buildIndex);
        op.AllowActivation = true;
        return op;
    }

    /// <summary>Builds an ad-hoc scene outside the build list and switches to it at once (tests, tools).</summary>
    public Scene LoadImmediate(string path, Action<World, Scene> build)
    {
        var scene = new Scene(path, -1);
        Switch(scene, s => build(_world, s));
        return scene;
    }

    private void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Length)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex,
                $"No scene at build index {buildIndex}: the build list has {_buildList.Length} scene(s).");
    }

    internal void RunPendingSwitch()
    {
        if (_pending.Count == 0)
            return;
        var op = _pending[0];
        if (op.PrepareTask is { } task)
        {
            if (!task.IsCompleted)
                return;
            if (task.IsFaulted || task.IsCanceled)
            {
                _pending.RemoveAt(0);
                Refuse(op, task.Exception?.GetBaseException() ?? new OperationCanceledException());
                return;
            }
            op.Prepared = task.Result;
            op.PreparedReady = true;
            op.PrepareTask = null;
        }
        if (!op.AllowActivation)
            return;
        _pending.RemoveAt(0);
        Activate(op);
    }

    // Kept apart from the per-frame check so that its closure is only made when a switch happens.
    private void Activate(SceneLoadOperation op)
    {
        var scene = new Scene(op.Path, op.BuildIndex);
        try
        {
            Switch(scene, s => Factory!.Build(_world, s, op.Prepared));
            // The next frame's length went on building this scene, at the end of a frame that was
            // the old one's: none of it is play.
            _world.Time.SceneStarted();
        }
        catch (Exception e)
        {
            op.Error = e;
            _world.Log.Error($"Scene '{op.Path}' failed to build: {e.Message}");
        }
        op.IsDone = true;
        op.RaiseCompleted();
    }

    private void Refuse(SceneLoadOperation op, Exception e)
    {
        op.Error = e;
        op.IsDone = true;
        if (LoadRefused is { } refused)
            refused(op);
        else
            _world.Log.Error($"Scene '{op.Path}' was not loaded: {e.Message}");
        op.RaiseCompleted();
    }

    private void Switch(Scene scene, Action<Scene> build)
    {
        var old = ActiveScene;
        _world.DestroySceneContents(old);
        ActiveScene = scene;
        using (_world.Batch())
        {
            build(scene);
        }
        ScenesLoaded++;
        _world.RaiseSceneSwitched(scene);
    }
}
