using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using GameCore.LevelFiles;
using GameCore.Scenes;
using GameCore.Tuning;
using GameCore.UI;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Headless;

/// <summary>
/// Plays the game as a whole without a window: from the boot scene, with the save, the preferences
/// and the analytics log in a data folder as the window keeps them, scene after scene in fixed
/// 1/120 s frames, writing one JSON line per scene played. Every player, a scripted one too,
/// answers every screen that stops play through the pointer, as a player would, so the interface's
/// hit-testing is part of the run. Every scene change writes the save as the game does, and so does
/// the quit at the end. A run that stops moving on (see <see cref="StallWatch"/>) ends with the
/// outcome "stalled".
/// </summary>
public sealed class HeadlessCampaign
{
    public const float FrameTime = HeadlessRun.FrameTime;

    /// <summary>The preference store's file in the data folder, as the window names it.</summary>
    public const string PreferencesFileName = PreferenceStore.FileName;

    /// <summary>The analytics log in the data folder, as the desktop game names it.</summary>
    public const string AnalyticsFileName = FileAnalytics.FileName;

    public sealed class Options
    {
        /// <summary>The content folder: scenes.json and the level files it names.</summary>
        public string ContentRoot = "";

        /// <summary>Where the save file lives.</summary>
        public string DataFolder = "";

        public int Seed = 1;

        /// <summary>Stop after this many seconds of frames (unscaled, so pauses count).</summary>
        public double MaxSeconds = 600;

        /// <summary>Stop once this many scenes have been played and left; 0 for no limit.</summary>
        public int MaxScenes;

        /// <summary>Pointer holds, in game seconds from the start of each scene.</summary>
        public HoldSchedule Hold = HoldSchedule.None;

        /// <summary>Taps, in game seconds from the start of each scene, or "auto".</summary>
        public TapSchedule Taps = TapSchedule.None;

        /// <summary>A player profile by name (see <see cref="PlayerProfiles"/>); empty: the taps and holds above.</summary>
        public string Player = "";

        /// <summary>For a quitter profile ("good-quits-N"): seconds into each scene after which it stops deciding.</summary>
        public double QuitAfter = double.PositiveInfinity;

        /// <summary>
        /// Called as each level scene comes up, before its first frame (the save is on disk by then);
        /// false ends the run there, without playing the scene.
        /// </summary>
        public Func<Scene, bool>? SceneStarting;

        /// <summary>Called once the run's world is made, before it plays: for a tool that listens to the run's events (<see cref="GameRun.Of"/>).</summary>
        public Action<World>? WorldReady;

        /// <summary>Unscaled seconds a screen shows before its button is pressed (and again, when a press changed nothing).</summary>
        public double ButtonDelay = 0.6;

        /// <summary>Unscaled seconds without progress after which the run ends as stalled.</summary>
        public double StallSeconds = StallWatch.DefaultSeconds;

        /// <summary>
        /// The save, the preferences and the analytics are kept in memory during the run and, when
        /// this is set, written to the data folder once at its end (a run's scratch folder needs none).
        /// </summary>
        public bool WriteFilesAtEnd = true;

        /// <summary>Where each level played is recorded; none for a run that keeps no replays (the balance report's).</summary>
        public GameCore.Replays.ReplayLibrary? Replays;

        /// <summary>The build's version line, which each replay carries.</summary>
        public string Game = "";
    }

    public sealed class SceneRecord
    {
        public string Scene = "";
        public int BuildIndex;
        public int LevelNumber;
        public string Outcome = "timeout";
        public double Seconds;
        public int Crossings;

        /// <summary>The highest share of its maximum that any planet reached.</summary>
        public float PeakFill;

        /// <summary>The factor the campaign gave the planets' health and healing.</summary>
        public float Difficulty = 1f;

        /// <summary>The stars the level gave (0 unless won).</summary>
        public int Stars;

        /// <summary>The win earned the close-call star.</summary>
        public bool KeptClear;

        public string ToJson()
        {
            var sb = new StringBuilder();
            sb.Append("{\"scene\":").Append(JsonSerializer.Serialize(Scene));
            sb.Append(",\"buildIndex\":").Append(BuildIndex);
            sb.Append(",\"levelNumber\":").Append(LevelNumber);
            sb.Append(",\"outcome\":\"").Append(Outcome).Append('"');
            sb.Append(",\"seconds\":").Append(JsonNumber.Of(Seconds));
            sb.Append(",\"crossings\":").Append(Crossings);
            sb.Append(",\"peakFill\":").Append(JsonNumber.Of(PeakFill));
            sb.Append(",\"difficulty\":").Append(JsonNumber.Of(Difficulty));
            sb.Append(",\"stars\":").Append(Stars);
            sb.Append('}');
            return sb.ToString();
        }
    }

    public sealed class Result
    {
        /// <summary>The scenes played, in order, including one cut short by the time limit.</summary>
        public List<SceneRecord> Scenes = new();

        /// <summary>Unscaled seconds of frames run.</summary>
        public double Seconds;

        /// <summary>The run ended because it stopped making progress (its last scene says "stalled").</summary>
        public bool Stalled;

        /// <summary>For a stalled run: the planets that held the level, their health and healing against the fleet's fire.</summary>
        public string HeldBy = "";
    }

    /// <summary>
    /// Runs the campaign. Once per process, as the application runs once: the save store is pointed
    /// at <see cref="Options.DataFolder"/> for good. Throws <see cref="LevelFileException"/> for a
    /// bad scene list, and for a level file the campaign comes to and cannot load (after the lines
    /// of the scenes played before it): the game cannot go on past it.
    /// </summary>
    public static Result Run(Options options, TextWriter output, ILog log)
    {
        var clock = new ManualClock();
        var preferences = new PreferenceStore(Path.Combine(options.DataFolder, PreferencesFileName), log) { HoldWrites = true };
        var analytics = new FileAnalytics(Path.Combine(options.DataFolder, AnalyticsFileName), log) { HoldWrites = true };
        var world = new World
        {
            Log = log,
            Random = new SeededRandom(options.Seed),
            Clock = clock,
            // The wallet and the purchase counts live here, and the two level events go here, as in the game.
            // Held in memory: a simulation saves thousands of times faster than a player, and needs
            // no file to survive a crash of its own.
            Preferences = preferences,
            Analytics = analytics,
        };
        SaveManager.HoldWrites = true;
        options.WorldReady?.Invoke(world);
        // Prepared inline, so a run is the same every time: progress is ready at the first poll.
        world.Scenes.PrepareInBackground = false;
        var assets = new GameAssets();
        GameDefaults.ApplyStartingStats(assets.PlayerStats);
        GameBoot.Start(world, options.ContentRoot, options.DataFolder, assets, log);

        var run = new CampaignState(world, options, output);
        world.InputSource = run.Pointer;
        var recorder = options.Replays is { } replays
            ? GameCore.Replays.ReplayRecorder.Attach(world, replays, assets.PlayerStats, options.Game, options.Seed)
            : null;
        world.SceneSwitched += run.OnSceneSwitched;
        world.Scenes.LoadRefused += run.OnLoadRefused;
        GameManager.OnLevelSuccess += run.OnWon;
        GameManager.OnLevelFail += run.OnLost;
        PauseReasons.Changed += run.OnPauseChanged;
        try
        {
            long frames = 0;
            while (world.Time.UnscaledTime < options.MaxSeconds && !run.ScenesDone)
            {
                if (run.Player.AnswersScreens)
                    run.PressScreenButtons();
                world.Step(FrameTime);
                frames++;
                run.AfterFrame();
                clock.ElapsedMilliseconds = (long)(frames * 1000.0 * FrameTime);
            }
            run.FinishCurrent();
            if (run.Refused is { } refused)
                throw refused;
            run.Result.Seconds = world.Time.UnscaledTime;
            if (run.Result.Stalled)
                log.Warning($"headless: nothing moved on for {options.StallSeconds:0} s of game time; the run ends as stalled"
                    + (run.Result.HeldBy.Length > 0 ? "; held by " + run.Result.HeldBy : ""));
            return run.Result;
        }
        finally
        {
            world.Quit();
            recorder?.Detach();
            options.Replays?.Flush();
            if (options.WriteFilesAtEnd)
            {
                SaveManager.WriteHeld();
                preferences.WriteHeld();
                analytics.WriteHeld();
            }
            world.SceneSwitched -= run.OnSceneSwitched;
            world.Scenes.LoadRefused -= run.OnLoadRefused;
            GameManager.OnLevelSuccess -= run.OnWon;
            GameManager.OnLevelFail -= run.OnLost;
            PauseReasons.Changed -= run.OnPauseChanged;
        }
    }

    private sealed class CampaignState
    {
        private readonly World _world;
        private readonly Options _options;
        private readonly TextWriter _output;
        private readonly List<PlanetHealth> _healths = new();
        private SceneRecord? _current;
        private GameCore.Records.LevelScore? _score;
        private double _sceneStart;
        private double _screenShownAt = -1;
        private readonly StallWatch _stall;

        public CampaignState(World world, Options options, TextWriter output)
        {
            _world = world;
            _options = options;
            _output = output;
            Player = PlayerProfiles.For(options.Player, options.Taps, options.Hold, options.Seed, options.QuitAfter);
            Pointer = new CampaignPointer(this, world);
            _stall = new StallWatch(options.StallSeconds);
        }

        public Result Result { get; } = new();
        public HeadlessPlayer Player { get; }
        public CampaignPointer Pointer { get; }
        private bool _stopped;

        /// <summary>Why the next scene could not be loaded, when it could not.</summary>
        public LevelFileException? Refused { get; private set; }

        public void OnLoadRefused(SceneLoadOperation op)
        {
            Refused = op.Error as LevelFileException ?? new LevelFileException(op.Path, "", $"could not be loaded: {op.Error?.Message}");
            _stopped = true;
        }

        public bool ScenesDone => _stopped || Result.Stalled || (_options.MaxScenes > 0 && Result.Scenes.Count >= _options.MaxScenes);

        public void OnPauseChanged() => _stall.Progress(_world.Time.UnscaledTime);

        public void OnSceneSwitched(Scene scene)
        {
            FinishCurrent();
            _stall.Progress(_world.Time.UnscaledTime);
            _screenShownAt = -1;
            Pointer.Reset();
            _healths.Clear();
            if (LevelManager.IsTransition(scene.Path) || ScenesDone)
                return;
            if (_options.SceneStarting is { } starting && !starting(scene))
            {
                _stopped = true;
                return;
            }
            _current = new SceneRecord
            {
                Scene = scene.Path,
                BuildIndex = scene.BuildIndex,
                LevelNumber = LevelManager.UILevelIndex,
                Difficulty = _world.FindObjectOfType<LevelInfo>()?.DifficultyFactor ?? 1f,
            };
            _sceneStart = _world.Time.Time;
            _score = _world.FindObjectOfType<GameCore.Records.LevelScore>();
            _world.FindObjectsOfType(_healths);
            Player.BeginScene(_world);
        }

        public void OnWon() => End("won");
        public void OnLost() => End("lost");

        private void End(string outcome)
        {
            _stall.Progress(_world.Time.UnscaledTime);
            if (_current is null || _current.Outcome != "timeout")
                return;
            _current.Outcome = outcome;
            _current.Seconds = SceneSeconds;
        }

        /// <summary>After each frame: the fullest planet so far, the player's shopping, and whether the run still moves on.</summary>
        public void AfterFrame()
        {
            long down = 0;
            if (_current is not null)
            {
                foreach (var h in _healths)
                {
                    if (h.IsDestroyed || !h.IsAlive())
                        down++;
                    else if (h.MaxHealth > 0f)
                        _current.PeakFill = MathF.Max(_current.PeakFill, h.Health / h.MaxHealth);
                }
                if (_current.Outcome == "timeout")
                    Player.Shop();
            }
            if (_stall.Stalled(_world.Time.UnscaledTime, down + ((long)Player.Crossings << 20)))
                Stall();
        }

        // The scene on screen ends the run as stalled; a scene between levels gets a line of its own.
        // A level already won or lost keeps that outcome: the stall came after it.
        private void Stall()
        {
            Result.Stalled = true;
            var scene = _world.Scenes.ActiveScene;
            _current ??= new SceneRecord
            {
                Scene = scene?.Path ?? "",
                BuildIndex = scene?.BuildIndex ?? -1,
                LevelNumber = LevelManager.UILevelIndex,
            };
            if (_current.Outcome != "timeout")
                return;
            _current.Seconds = SceneSeconds;
            _current.Outcome = "stalled";
            Result.HeldBy = HeldBy();
        }

        // What kept the level from ending: each live planet with its health and what it heals a
        // second, against what the fleet fires a second. Once, at the stall, so it may allocate.
        private string HeldBy()
        {
            var view = new LevelView();
            view.Attach(_world);
            float dps = view.FleetDps();
            var parts = new List<string>();
            foreach (var h in _healths)
            {
                if (h.IsDestroyed || !h.IsAlive() || h.GetComponent<Planet>() is not { } planet)
                    continue;
                parts.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{h.SceneObject.Name} ({h.Health:0}/{h.MaxHealth:0} health, heals {LevelView.HealRate(planet):0.#}/s{(h.IsAsleep ? ", asleep" : "")})"));
            }
            return parts.Count == 0 ? "" : string.Join(", ", parts) + string.Create(CultureInfo.InvariantCulture, $" against the fleet's {dps:0.#}/s");
        }

        /// <summary>Reports the scene being played, if any, and forgets it.</summary>
        public void FinishCurrent()
        {
            if (_current is null)
                return;
            if (_current.Outcome == "timeout")
                _current.Seconds = SceneSeconds;
            _current.Crossings = Player.Crossings;
            // Taken now, not at the win: this run hears the win before the level's own score does.
            // A score whose scene is gone keeps what it held.
            _current.Stars = _current.Outcome == "won" && _score is not null ? _score.Stars : 0;
            _current.KeptClear = _current.Stars > 0 && _score!.KeptClear;
            Result.Scenes.Add(_current);
            _output.WriteLine(_current.ToJson());
            _output.Flush();
            _current = null;
        }

        public double SceneSeconds => _world.Time.Time - _sceneStart;

        // The button of whatever screen is up, after the delay a player would take to read it, and
        // once a press there would reach it. A press that left the screen up is made again after
        // the same delay: a screen is never given up on.
        public void PressScreenButtons()
        {
            if (_current is null || Pointer.Busy)
                return;
            var button = Player.AnswerScreen();
            if (button is null)
            {
                _screenShownAt = -1;
                return;
            }
            double now = _world.Time.UnscaledTime;
            if (_screenShownAt < 0)
                _screenShownAt = now;
            // The level shown still costs no game time: its first press comes at once.
            double delay = ReferenceEquals(button, Player.ReadyButton) ? 0 : _options.ButtonDelay;
            if (now - _screenShownAt < delay || !_world.UI.IsOnTop(button))
                return;
            _screenShownAt = -1;
            // Where the press is sure to reach it: the point the hit-test above looked at.
            var graphic = button.TargetGraphic ?? button.GetComponent<UIGraphic>();
            if (graphic is not null)
                Pointer.Click(graphic.GetScreenRect().Center);
        }

        public void Sample(double now, out bool tap, out bool hold) => Player.Sample(now, out tap, out hold);
    }

    /// <summary>
    /// Holds and taps as scheduled (the pointer clear of the interface, taps on the space key), and
    /// clicks a screen point when asked: up, down, up, one frame each, so the press is seen whatever
    /// the hold was doing. One pointer cannot hold and click at once: a hold under way when a click
    /// comes goes on on the boost key until it ends, so the boost never drops and the pointer
    /// coming back down is no tap.
    /// </summary>
    private sealed class CampaignPointer(CampaignState state, World world) : IInputSource
    {
        private static readonly Vector2 ClearOfInterface = new(270f, 700f);
        private Vector2 _clickAt;
        private int _clickFrame = -1;
        private bool _held;
        private bool _holdOnKey;

        public bool Busy => _clickFrame >= 0;

        public void Click(Vector2 screenPoint)
        {
            _clickAt = screenPoint;
            _clickFrame = 0;
        }

        public void Reset() => _clickFrame = -1;

        public void Sample(InputState input)
        {
            var boostKey = world.Bindings[InputAction.Boost];
            if (_clickFrame >= 0)
            {
                _holdOnKey |= _held;
                input.PointerPosition = _clickAt;
                input.SetPrimary(_clickFrame == 1);
                input.SetKey(boostKey, _holdOnKey);
                _clickFrame = _clickFrame < 2 ? _clickFrame + 1 : -1;
                return;
            }
            input.PointerPosition = ClearOfInterface;
            state.Sample(state.SceneSeconds, out bool tap, out bool hold);
            _held = hold;
            if (!hold)
                _holdOnKey = false;
            input.SetPrimary(hold && !_holdOnKey);
            input.SetKey(boostKey, hold && _holdOnKey);
            input.SpacePressed = tap;
        }
    }
}
