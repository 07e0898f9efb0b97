namespace Orbitfall.Engine;

/// <summary>
/// The scene engine: scene graph, component stages, frame loop, time, routines, tweens, physics,
/// scenes and the services the game calls on. One world per process in the game; tests make their own.
/// </summary>
public sealed partial class World
{
    private readonly List<Component> _components = new();
    // The components whose type overrides OnUpdate, in creation order: the every-frame phase visits
    // only these, so the many that merely hold data or draw cost nothing per frame.
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Component> _batchPending = new();
    private readonly List<SceneObject> _scratchObjects = new();
    private int _batchDepth;
    private long _creationCounter;
    private int _nullSlots;
    private int _updaterNullSlots;
    private float _fixedAccumulator;

    public World()
    {
        Time = new GameTime();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        PersistentScene = new Scene("(persistent)", -1);
        Current = this;
    }

    [ThreadStatic]
    private static World? t_current;
    private static World? s_current;

    /// <summary>
    /// The world that static game services act on: the one most recently made (or set) on this
    /// thread, else the one most recently made in the process. Per thread so that worlds made side
    /// by side (tests run in parallel) do not see each other; the fallback because a host may build
    /// its world on a worker and step it on the main thread.
    /// </summary>
    public static World? Current
    {
        get => t_current ?? s_current;
        set
        {
            t_current = value;
            s_current = value;
        }
    }

    /// <summary>Runs <paramref name="work"/> with <paramref name="world"/> as this thread's current world, then puts the thread's own back.</summary>
    internal static T OnThisThread<T>(World world, Func<T> work)
    {
        var before = t_current;
        t_current = world;
        try
        {
            return work();
        }
        finally
        {
            t_current = before;
        }
    }

    public GameTime Time { get; }
    public InputState Input { get; }
    public IInputSource? InputSource { get; set; }
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    public ILog Log { get; set; } = SilentLog.Instance;
    public IClock Clock { get; set; } = new SystemClock();
    private IRandom _random = new SeededRandom(1);

    /// <summary>The world's seeded random source; never null (setting null restores a seed-1 source).</summary>
    public IRandom Random
    {
        get => _random;
        set => _random = value ?? new SeededRandom(1);
    }
    public IAnalytics? Analytics { get; set; }
    public IHaptics? Haptics { get; set; }

    /// <summary>Integers and floats by key; written soon after a change, at every scene switch and at quit.</summary>
    public PreferenceStore? Preferences
    {
        get => _preferences;
        set
        {
            _preferences = value;
            // The keys the player bound are kept with the other preferences.
            Bindings.Attach(value, Log);
        }
    }

    private PreferenceStore? _preferences;

    /// <summary>The keys bound to tap, boost and pause; read from the preferences when they are set.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>Raised after a scene switch has built and activated the new scene.</summary>
    public event Action<Scene>? SceneSwitched;

    /// <summary>Raised once by <see cref="Quit"/>, after every component's OnQuit.</summary>
    public event Action? Quitting;

    /// <summary>Whether the game asked to end (its Quit button): the host quits the world, then closes.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame, as closing the window does.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Number of live components (destroyed ones excluded).</summary>
    public int ComponentCount => _components.Count - _nullSlots;

    /// <summary>Live components visited by the every-frame phase: those whose type overrides OnUpdate.</summary>
    internal int UpdatedComponentCount => _updaters.Count - _updaterNullSlots;

    internal long NextCreationIndex() => ++_creationCounter;

    /// <summary>
    /// One frame, in this fixed order:
    ///  1. input is sampled;
    ///  2. fixed physics steps for the scaled time that passed, each followed by routines waiting for it;
    ///  3. OnStart for components activated since the last start phase (creation order);
    ///  4. OnUpdate for every active, started component (creation order);
    ///  5. routines waiting for a frame, scaled seconds, wall-clock milliseconds or a condition;
    ///  6. tweens advance (scaled or unscaled time per tween);
    ///  7. routines waiting for the end of the frame;
    ///  8. destruction asked for during the frame takes effect, children included;
    ///  9. a pending scene switch is carried out.
    /// The first frame of a scene that came up in phase 9 passes no scaled time (see <see cref="GameTime.IsSceneFirstFrame"/>).
    /// </summary>
    public void Step(float unscaledDeltaSeconds)
    {
        // 1. Input.
        Input.BeginFrame();
        InputSource?.Sample(Input);
        Time.BeginFrame(unscaledDeltaSeconds);
        AfterInputSampled();

        // 2. Fixed steps.
        RunFixedSteps();

        // 3. Before the first frame.
        RunStartPhase();

        // 4. Every frame.
        float dt = Time.DeltaTime;
        var updaters = _updaters;
        int count = updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (c is null || !c.Started || !c.Activated)
                continue;
            try
            {
                c.OnUpdate(dt);
            }
            catch (Exception e)
            {
                ReportStageError(c, "OnUpdate", e);
            }
        }

        // 5. Routines.
        Routines.RunFramePhase();

        // 6. Tweens.
        Tweens.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

        // 7. End of frame.
        Routines.RunEndOfFramePhase();

        // 8. Destruction.
        FlushDestruction();

        // 9. Scene switch.
        Scenes.RunPendingSwitch();

        Preferences?.Tick(Time.UnscaledDeltaTime);
        Ticked?.Invoke(Time.UnscaledDeltaTime);
    }

    /// <summary>Raised at the very end of each frame with its unscaled length (the preference store's write timer).</summary>
    public event Action<float>? Ticked;

    /// <summary>Scaled time carried towards the next physics step: part of what a replay restores.</summary>
    public float FixedStepCarry
    {
        get => _fixedAccumulator;
        set => _fixedAccumulator = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        if (step <= 0f)
            return;
        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        // A little slack so accumulated float error does not drop a step that is due.
        while (_fixedAccumulator >= step - 1e-6f)
        {
            _fixedAccumulator -= step;
            if (++steps > 8)
            {
                _fixedAccumulator = 0f;
                break;
            }
            Physics.Step(step);
            Routines.RunFixedStepPhase();
        }
    }

    private void RunStartPhase()
    {
        // Components activated during OnStart start in the same phase.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            _startBatch.Sort(static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex));
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.Destroyed)
                    continue;
                if (!c.Activated)
                    continue; // Starts when it is next activated.
                c.Started = true;
                try
                {
                    c.OnStart();
                }
                catch (Exception e)
                {
                    ReportStageError(c, "OnStart", e);
                }
            }
        }
        _startBatch.Clear();
    }

    internal void ReportStageError(Component c, string stage, Exception e) =>
        Log.Error($"{stage} of {c.GetType().Name} on '{c.Name}' threw {e.GetType().Name}: {e.Message}");

    /// <summary>Calls OnQuit on every live component in creation order, then raises <see cref="Quitting"/>.</summary>
    public void Quit()
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c is null || !c.Created)
                continue;
            try
            {
                c.OnQuit();
            }
            catch (Exception e)
            {
                ReportStageError(c, "OnQuit", e);
            }
        }
        Quitting?.Invoke();
        Preferences?.Flush();
    }

    /// <summary>Hook for the pointer's interface events (button presses), which belong to the input phase.</summary>
    partial void AfterInputSampled();

    internal void RaiseSceneSwitched(Scene scene)
    {
        Preferences?.Flush();
        SceneSwitched?.Invoke(scene);
    }
}
