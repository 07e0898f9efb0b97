using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using GameCore.UI;
using GameCore.Scenes;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.Headless;

/// <summary>
/// Plays the game as a whole without a window: from the boot scene, with the save in a data folder,
/// scene after scene in fixed 1/120 s frames, writing one JSON line per scene played. With "auto"
/// taps it also presses the start button and the end screens' buttons through the pointer, as a
/// player would, so the interface's hit-testing is part of the run. Every scene change writes the
/// save as the game does, and so does the quit at the end.
/// </summary>
public sealed class HeadlessCampaign
{
    public const float FrameTime = HeadlessRun.FrameTime;

    /// <summary>The preference store's file in the data folder, as the desktop game names it.</summary>
    public const string PreferencesFileName = "preferences.json";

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

        /// <summary>Taps, in game seconds from the start of each scene, or "auto" (which also presses the screens' buttons).</summary>
        public TapSchedule Taps = TapSchedule.None;

        /// <summary>A player profile by name (see <see cref="PlayerProfiles"/>); empty: the taps and holds above.</summary>
        public string Player = "";

        /// <summary>
        /// Called as each level scene comes up, before its first frame (the save is on disk by then);
        /// false ends the run there, without playing the scene.
        /// </summary>
        public Func<Scene, bool>? SceneStarting;

        /// <summary>Unscaled seconds a screen shows before its button is pressed.</summary>
        public double ButtonDelay = 0.6;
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
    }

    /// <summary>
    /// Runs the campaign. Once per process, as the application runs once: the save store is pointed
    /// at <see cref="Options.DataFolder"/> for good. Throws <see cref="LevelFileException"/> for a
    /// bad scene list.
    /// </summary>
    public static Result Run(Options options, TextWriter output, ILog log)
    {
        var clock = new ManualClock();
        var world = new World
        {
            Log = log,
            Random = new SeededRandom(options.Seed),
            Clock = clock,
            // The wallet and the purchase counts live here, as in the game.
            Preferences = new PreferenceStore(Path.Combine(options.DataFolder, PreferencesFileName), log),
        };
        // Prepared inline, so a run is the same every time: progress is ready at the first poll.
        world.Scenes.PrepareInBackground = false;
        var assets = new GameAssets();
        GameDefaults.ApplyStartingStats(assets.PlayerStats);
        GameBoot.Start(world, options.ContentRoot, options.DataFolder, assets, log);

        var run = new CampaignState(world, options, output);
        world.InputSource = run.Pointer;
        world.SceneSwitched += run.OnSceneSwitched;
        GameManager.OnLevelSuccess += run.OnWon;
        GameManager.OnLevelFail += run.OnLost;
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
            run.Result.Seconds = world.Time.UnscaledTime;
            return run.Result;
        }
        finally
        {
            world.Quit();
            world.SceneSwitched -= run.OnSceneSwitched;
            GameManager.OnLevelSuccess -= run.OnWon;
            GameManager.OnLevelFail -= run.OnLost;
        }
    }

    private sealed class CampaignState
    {
        private readonly World _world;
        private readonly Options _options;
        private readonly TextWriter _output;
        private readonly List<PlanetHealth> _healths = new();
        private SceneRecord? _current;
        private double _sceneStart;
        private double _screenShownAt = -1;
        private Button? _pressed;

        public CampaignState(World world, Options options, TextWriter output)
        {
            _world = world;
            _options = options;
            _output = output;
            Player = PlayerProfiles.For(options.Player, options.Taps, options.Hold, options.Seed);
            Pointer = new CampaignPointer(this);
        }

        public Result Result { get; } = new();
        public HeadlessPlayer Player { get; }
        public CampaignPointer Pointer { get; }
        private bool _stopped;

        public bool ScenesDone => _stopped || (_options.MaxScenes > 0 && Result.Scenes.Count >= _options.MaxScenes);

        public void OnSceneSwitched(Scene scene)
        {
            FinishCurrent();
            _screenShownAt = -1;
            _pressed = null;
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
            _world.FindObjectsOfType(_healths);
            Player.BeginScene(_world);
        }

        public void OnWon() => End("won");
        public void OnLost() => End("lost");

        private void End(string outcome)
        {
            if (_current is null || _current.Outcome != "timeout")
                return;
            _current.Outcome = outcome;
            _current.Seconds = SceneSeconds;
        }

        /// <summary>After each frame: the fullest planet so far, and the player's shopping.</summary>
        public void AfterFrame()
        {
            if (_current is null)
                return;
            foreach (var h in _healths)
            {
                if (h.MaxHealth > 0f && !h.IsDestroyed && h.IsAlive())
                    _current.PeakFill = MathF.Max(_current.PeakFill, h.Health / h.MaxHealth);
            }
            if (_current.Outcome == "timeout")
                Player.Shop();
        }

        /// <summary>Reports the scene being played, if any, and forgets it.</summary>
        public void FinishCurrent()
        {
            if (_current is null)
                return;
            if (_current.Outcome == "timeout")
                _current.Seconds = SceneSeconds;
            _current.Crossings = Player.Crossings;
            Result.Scenes.Add(_current);
            _output.WriteLine(_current.ToJson());
            _output.Flush();
            _current = null;
        }

        public double SceneSeconds => _world.Time.Time - _sceneStart;

        // The start screen's button, the offer's pick, or the end screen's once the level is over,
        // after the delay a player would take to read it.
        public void PressScreenButtons()
        {
            if (_current is null || Pointer.Busy)
                return;
            var button = ScreenButton();
            if (button is null || ReferenceEquals(button, _pressed))
            {
                _screenShownAt = -1;
                return;
            }
            double now = _world.Time.UnscaledTime;
            if (_screenShownAt < 0)
                _screenShownAt = now;
            if (now - _screenShownAt < _options.ButtonDelay)
                return;
            _pressed = button;
            _screenShownAt = -1;
            var rect = button.GetComponent<UIRect>();
            if (rect is not null)
                Pointer.Click(rect.GetScreenRect().Center);
        }

        private Button? ScreenButton()
        {
            if (Player.AnswerOffer() is { } offer)
                return offer;
            var start = _world.FindObjectOfType<GameStartCanvas>();
            if (start?.canvas is { IsActiveAndEnabled: true } && start.gameStartButton.IsAlive())
                return start.gameStartButton;
            if (_current!.Outcome == "timeout")
                return null;
            var transition = _world.FindObjectOfType<LevelTransition>();
            if (transition is null)
                return null;
            var button = _current.Outcome == "won" ? transition.successButton : transition.failButton;
            return button is { IsActiveAndEnabled: true } ? button : null;
        }

        public void Sample(double now, out bool tap, out bool hold) => Player.Sample(now, out tap, out hold);
    }

    /// <summary>
    /// Holds and taps as scheduled (the pointer clear of the interface, taps on the space key), and
    /// clicks a screen point when asked: up, down, up, one frame each, so the press is seen whatever
    /// the hold was doing.
    /// </summary>
    private sealed class CampaignPointer(CampaignState state) : IInputSource
    {
        private static readonly Vector2 ClearOfInterface = new(270f, 700f);
        private Vector2 _clickAt;
        private int _clickFrame = -1;

        public bool Busy => _clickFrame >= 0;

        public void Click(Vector2 screenPoint)
        {
            _clickAt = screenPoint;
            _clickFrame = 0;
        }

        public void Reset() => _clickFrame = -1;

        public void Sample(InputState input)
        {
            if (_clickFrame >= 0)
            {
                input.PointerPosition = _clickAt;
                input.SetPrimary(_clickFrame == 1);
                _clickFrame = _clickFrame < 2 ? _clickFrame + 1 : -1;
                return;
            }
            input.PointerPosition = ClearOfInterface;
            state.Sample(state.SceneSeconds, out bool tap, out bool hold);
            input.SetPrimary(hold);
            input.SpacePressed = tap;
        }
    }
}
