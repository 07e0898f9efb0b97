using System.Runtime;
using GameCore.LevelFiles;
using GameCore.Scenes;
using GameCore.Tuning;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Orbitfall.Desktop.Art;
using Orbitfall.Desktop.Audio;
using Orbitfall.Desktop.Demo;
using Orbitfall.Desktop.Rendering;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Orbitfall.Desktop;

/// <summary>
/// The MonoGame window around the engine. Each frame: input goes into the engine, the world steps,
/// and the scene is drawn into a 540 × 960 target that is scaled into the largest 9:16 rectangle of
/// the window. A scene that comes up gets its first frame at once, with no time passing, and is
/// drawn before it steps again, so nothing of it moves before it has been seen. The window losing
/// focus pauses the game; only the player resumes it. MonoGame allows one Game per process.
/// </summary>
public sealed class OrbitfallHost : Game
{
    private readonly DesktopOptions _options;
    private readonly string _dataFolder;
    private readonly ILog _log;
    private readonly GraphicsDeviceManager _graphics;
    private readonly MonoGameInput _input = new();
    private readonly IClock _clock;
    // With --fixed-clock: the wall clock the game reads, moved on by one frame per step.
    private readonly ManualClock? _stepClock;
    // With --commands: pacing asked for on standard input (-1: none pending), and a quit.
    private volatile int _pacingAsked = -1;
    private volatile bool _quitAsked;
    private bool _pacingByCommand;
    // A line that was no command: logged by the main thread, which owns the log.
    private volatile string? _badCommand;
    private readonly FrameStats? _stats;
    private World? _world;
    private GamePadHaptics? _haptics;
    private IAudioBackend _audio = NullAudioBackend.Instance;
    private SpriteAtlas? _atlas;
    private TextRenderer? _text;
    private Texture2D? _background;
    private SceneRenderer? _renderer;
    private RenderTarget2D? _view;
    private SpriteBatch? _present;
    private int _appliedFrameRate = -1;
    private int _steps;
    private int _draws;
    private bool _quitDone;
    private bool _fullScreenKeyWasDown;
    private Scene? _loggedScene;
    private bool _sceneSwitched;
    private bool _awaitingFirstDraw;
    private bool _loggedPause;
    private GameCore.PauseReason _loggedHeld;
    private Scene? _readyScene;
    private GameCore.UI.ReadyMoment? _ready;
    private GameCore.Player.OrbitalMovement? _loggedShip;
    private Task<(CachedPicture Atlas, CachedPicture Backdrop)>? _art;
    private Task<GameAssets>? _assets;
    private Task<IAudioBackend>? _audioStart;
    private Task<TextRenderer>? _fonts;
    private Task<byte[]>? _windowIcon;
    private GameAssets? _soundsToPrepare;
    private Task<World>? _boot;
    private bool _swapped;
    private bool _framePicture;
    private string? _refusal;

    // A level the game came to and could not load: set where the load was refused, acted on by the
    // main thread, which owns the window.
    private volatile string? _loadRefusal;
    private bool _refusedExit;
    // A campaign level that cannot be loaded: said on screen (and once on standard error) for
    // RefusalSeconds, or until a key or a click, before the game closes with exit code 2.
    private RefusalScreen? _refusalScreen;
    // With --replay: the replay watched instead of play.
    private ReplayWindow? _replay;

    public OrbitfallHost(DesktopOptions options, string dataFolder, ILog log)
    {
        _options = options;
        _dataFolder = dataFolder;
        _log = log;
        _stepClock = options.FixedClock ? new ManualClock() : null;
        _clock = _stepClock ?? (IClock)new SystemClock();
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            HardwareModeSwitch = false,
            // Pacing comes from the fixed step (or none at all with --fps 0), not from vsync.
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Nothing is depth-tested, and a software rasteriser keeps its fast span paths only for
            // a colour buffer without depth: leaving it out saves a buffer clear every frame too.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        // The art is read (or painted) while the window and the device come up; only the upload
        // waits for the device.
        if (!options.EmptyLoop)
        {
            var cache = ArtCache.ForThisBuild();
            _art = Task.Run(() =>
            {
                var backdrop = Task.Run(() => BackgroundPainter.Picture(cache, Letterbox.VirtualWidth, Letterbox.VirtualHeight));
                var atlas = SpriteAtlas.Picture(cache);
                return (atlas, backdrop.Result);
            });
            // The sounds are made by code, which is plain data work too: done by the time the
            // first scene is built, instead of in front of it on the main thread.
            if (!options.Demo)
                _assets = Task.Run(static () => new GameAssets());
            // The font files are read and parsed beside it; their glyph pages need the device only when drawn.
            _fonts = Task.Run(static () => new TextRenderer(Path.Combine(AppContext.BaseDirectory, "content", "fonts")));
            // The window's icon is the application icon, painted like the rest of the art.
            _windowIcon = Task.Run(static () => IconFiles.Rgba(AppIconPainter.Paint(AppIconPainter.WindowSize)));
        }
        Window.Title = "Orbitfall";
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        // The world keeps running while the window is in the background (and tests rarely have focus).
        InactiveSleepTime = TimeSpan.Zero;
        if (options.Stats && options.Frames is int frames)
            _stats = new FrameStats(frames, options.Warmup);
        Deactivated += (_, _) => OnFocusLost();
        Activated += (_, _) => OnFocusBack();
        Exiting += (_, _) => Shutdown();
        if (options.Commands)
            StartCommands();
    }

    // Read on a thread of its own; acted on by the main thread at its next update.
    private void StartCommands()
    {
        var reader = new Thread(() =>
        {
            try
            {
                while (Console.In.ReadLine() is { } line)
                {
                    string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (words.Length == 1 && words[0] == "quit")
                        break;
                    if (words.Length == 2 && words[0] == "fps"
                        && int.TryParse(words[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int fps) && fps <= 1000)
                        _pacingAsked = fps;
                    else
                        _badCommand = line;
                }
            }
            catch (IOException)
            {
            }
            // Whoever drove the run is gone, or asked for its end.
            _quitAsked = true;
        })
        { IsBackground = true, Name = "commands" };
        reader.Start();
    }

    // The step's length: the frame's own, or with --fixed-clock one frame of the rate it paces to.
    private float StepSeconds(GameTime gameTime)
    {
        if (_stepClock is null)
            return FrameSeconds(gameTime);
        int rate = _options.Fps is > 0 and int fps ? fps : _world?.Time.TargetFrameRate ?? GameTimeDefaults.TargetFrameRate;
        if (rate <= 0)
            rate = GameTimeDefaults.TargetFrameRate;
        return 1f / rate;
    }

    private void MoveClock(float seconds)
    {
        if (_stepClock is null)
            return;
        _clockSeconds += seconds;
        _stepClock.ElapsedMilliseconds = (long)(_clockSeconds * 1000.0);
    }

    private double _clockSeconds;

    /// <summary>
    /// Starts building the world and its first scene, plain data work, on a worker while the device
    /// comes up. Called once the window is known to be there, so that a start that cannot show one
    /// reads no save; <see cref="Initialize"/> starts it itself if it was not.
    /// </summary>
    public void StartBuilding()
    {
        if (!_options.EmptyLoop && _boot is null && _world is null)
            _boot = Task.Run(BuildWorld);
    }

    // Opening the audio device takes a while and needs no window, so it runs beside the rest of
    // start-up; only once the window is there, so that a game without one never opens it.
    private void StartAudio()
    {
        if (!_options.EmptyLoop)
            _audioStart = Task.Run(() => MonoGameAudioBackend.Create(_log, _options.LogSound ? static line => Console.Out.WriteLine(line) : null));
    }

    // The world plays through the device from its first step on the main thread.
    private void EnsureAudio()
    {
        if (_audioStart is null || _world is null)
            return;
        _audio = _audioStart.GetAwaiter().GetResult();
        _audioStart = null;
        _world.Audio = _audio;
        if (_soundsToPrepare is { } assets && _audio is MonoGameAudioBackend audio)
        {
            // Every effect ready before play, so its first use in a level is like every later one.
            audio.Prepare(assets.ShootSound.clip!);
            foreach (var sound in assets.Sounds.All)
                audio.Prepare(sound.clip!);
        }
        _soundsToPrepare = null;
    }

    /// <summary>0 after a normal run; 2 for a level file that was refused, at the start or when play came to it; 1 when the screenshot asked for could not be written.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        // The device is there: what the driver said while it was made is printed after all.
        StartUpStderr.End(print: true);
        _graphics.ApplyChanges();
        if (_windowIcon is { } icon)
        {
            SdlInfo.SetWindowIcon(Window.Handle, icon.GetAwaiter().GetResult(), AppIconPainter.WindowSize, AppIconPainter.WindowSize);
            _windowIcon = null;
        }
        StartAudio();
        _log.Info($"window: {_options.WindowWidth}x{_options.WindowHeight}, video driver {SdlInfo.VideoDriver()}");

        StartBuilding();
        if (_boot is not null)
        {
            _world = _boot.GetAwaiter().GetResult();
            _boot = null;
        }
        ApplyFrameRate(_options.Fps ?? _world?.Time.TargetFrameRate ?? GameTimeDefaults.TargetFrameRate);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        _present = new SpriteBatch(GraphicsDevice);
        if (_world is null)
            return;

        // Subscribed only with the flag: without it a click costs nothing more.
        if (_options.LogUi)
        {
            _world.UI.ButtonClicked += static button => Console.Out.WriteLine(ClickLog.Line(button));
            _world.UI.FocusChanged += static button => Console.Out.WriteLine(ClickLog.FocusLine(button));
        }

        if ((_refusal ?? _loadRefusal) is { } refusal)
        {
            Refuse(refusal);
            return;
        }
        if (_options.LogUi && !_options.Demo)
            GameCore.PauseReasons.Changed += LogPause;
        // The analytics file holds the game's two events only; the application's own go to the log.
        _log.Info("app: started");
    }

    /// <summary>
    /// The world with its first scene built, on a worker while the window and the device come up:
    /// nothing in it touches the device, the audio device or the window. The audio backend and the
    /// gamepad are given to it once they are there, before its first frame.
    /// </summary>
    private World BuildWorld()
    {
        if (_options.Replay is { } replayFile)
            return BuildReplayWorld(replayFile);
        long seed = _options.Seed ?? Environment.TickCount64;
        var world = new World
        {
            Log = _log,
            Clock = _clock,
            Random = new SeededRandom(seed),
            Analytics = new FileAnalytics(Path.Combine(_dataFolder, FileAnalytics.FileName), _log),
            // Written off the game thread: a flush to disk once a second would stutter play.
            Preferences = new PreferenceStore(Path.Combine(_dataFolder, PreferenceStore.FileName), _log) { WriteInBackground = true },
            // Nothing is pressed before the window is up; the device's input takes over at the first frame.
            InputSource = NoInput.Instance,
        };
        _haptics = new GamePadHaptics(_clock);
        world.Haptics = _haptics;
        if (_options.Fps is int fps)
            world.Time.TargetFrameRate = fps;
        world.SceneSwitched += _ => _sceneSwitched = true;
        // Without its next level the game cannot go on: a black window for ever would hide why.
        world.Scenes.LoadRefused += op => _loadRefusal ??= op.Error is LevelFileException bad
            ? bad.Message
            : $"scene '{op.Path}' could not be loaded: {op.Error?.Message}";
        SaveManager.Configure(_dataFolder, _log);
        // Prepared in place: nothing is on screen yet, and the first scene then comes up in the
        // first frame, whatever the machine's speed.
        world.Scenes.PrepareInBackground = false;
        StartFirstScene(world);
        // On the fixed clock a load is made within its frame, as in the headless runs: how many
        // frames a scene takes to come up must not depend on how fast the machine is.
        world.Scenes.PrepareInBackground = !_options.FixedClock;
        // The step that brings the boot scene up, and its first frame, with no time passing: it is
        // then drawn first thing, as every later scene is drawn before it steps again. The boot
        // scene is silent, so it needs no audio device yet; a level or the demo may start a sound
        // in its first frame, and waits for the device on the main thread.
        if (_refusal is null && _options.Level is null && !_options.Demo)
        {
            _sceneSwitched = false;
            world.Step(0f);
            if (_sceneSwitched)
                StepNewScene(world);
        }
        world.InputSource = _options.Player is { } profile
            ? new ModePlayer(_input, world, GameCore.Headless.PlayerProfiles.Create(profile, (int)(_options.Seed ?? 1)))
            : _input;
        // Every level played is recorded; a level file on its own too.
        if (world.Scenes.Factory is GameSceneFactory factory)
        {
            var library = new GameCore.Replays.ReplayLibrary(_dataFolder, _log);
            GameCore.Replays.ReplayService.Use(world, library, file => ReplayWindow.WatchInNewWindow(file, _log));
            GameCore.Replays.ReplayRecorder.Attach(world, library, factory.Assets.PlayerStats, BuildInfo.Line, seed);
        }
        return world;
    }

    // The replay's world has no data folder: what its level starts from comes from the replay.
    private World BuildReplayWorld(string file)
    {
        var world = new World { Log = _log, Clock = _clock, Random = new SeededRandom(1) };
        _haptics = new GamePadHaptics(_clock);
        world.Haptics = _haptics;
        var assets = _assets!.GetAwaiter().GetResult();
        _assets = null;
        _soundsToPrepare = assets;
        _replay = ReplayWindow.TryOpen(file, world, assets, _log, out _refusal);
        return world;
    }

    private sealed class NoInput : IInputSource
    {
        public static readonly NoInput Instance = new();

        public void Sample(InputState state)
        {
        }
    }

    /// <summary>
    /// Where play starts: the demo with --demo, one level file with --level, else the game itself
    /// from its boot scene with the data folder's save.
    /// </summary>
    private void StartFirstScene(World world)
    {
        Action<string>? uiLog = _options.LogUi ? static line => Console.Out.WriteLine(line) : null;
        if (_options.Demo)
        {
            DemoScene.Load(world, uiLog);
            return;
        }
        var assets = _assets!.GetAwaiter().GetResult();
        _assets = null;
        _soundsToPrepare = assets;
        GameDefaults.ApplyStartingStats(assets.PlayerStats);
        string contentRoot = HeadlessCommand.ContentRoot;
        try
        {
            if (_options.Level is { } level)
            {
                // A build list of one: retry and next both come back to this level.
                world.Scenes.Factory = new GameSceneFactory(contentRoot, assets);
                world.Scenes.SetBuildList(new[] { Path.GetFullPath(level) });
                LevelManager.Init();
                world.Scenes.Load(0);
                return;
            }
            GameBoot.Start(world, contentRoot, _dataFolder, assets, _log);
        }
        catch (LevelFileException e)
        {
            // Said and acted on by the main thread, which owns the window.
            _refusal = e.Message;
        }
    }

    /// <summary>
    /// What the first frame can come up without: the art's upload, the text, the renderer, the
    /// driver's shaders and the audio device with the sounds' buffers. Done before the first frame that needs one of them,
    /// which for the game is the frame after its first (the boot scene is one colour, and the first
    /// level is built beside this on another thread).
    /// </summary>
    private void FinishStartUp()
    {
        if (_renderer is not null)
            return;
        // Uploaded here, on the thread that owns the device.
        var (atlasPicture, backdropPicture) = _art!.Result;
        _art = null;
        _atlas = new SpriteAtlas(GraphicsDevice, _log, atlasPicture);
        _text = _fonts!.GetAwaiter().GetResult();
        _fonts = null;
        _background = TextureFactory.Create(GraphicsDevice, backdropPicture.Width, backdropPicture.Height, backdropPicture.Levels);
        _renderer = new SceneRenderer(GraphicsDevice, _atlas, _text, _background);
        _renderer.WarmUp();
        EnsureAudio();
    }

    private void Refuse(string refusal)
    {
        _refusedExit = true;
        _log.Error(refusal);
        ExitCode = CommandLine.ExitUsage;
        _refusalScreen = new RefusalScreen(refusal);
    }

    protected override void Update(GameTime gameTime)
    {
        if (_badCommand is { } bad)
        {
            _badCommand = null;
            _log.Warning("commands: expected 'fps N' (0 to 1000) or 'quit', got '" + CommandLine.Clip(bad) + "'");
        }
        if (_pacingAsked is int pacing and >= 0)
        {
            _pacingAsked = -1;
            _pacingByCommand = true;
            ApplyFrameRate(pacing);
        }
        if (_refusalScreen is { } refused)
        {
            float shown = StepSeconds(gameTime);
            MoveClock(shown);
            if (refused.Update(shown, Keyboard.GetState(), Mouse.GetState()) || _quitAsked)
                Exit();
            return;
        }
        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        bool fullScreenKey = keys.IsKeyDown(Keys.F11) || (alt && keys.IsKeyDown(Keys.Enter));
        if (fullScreenKey && !_fullScreenKeyWasDown)
        {
            _graphics.ToggleFullScreen();
            if (_options.LogUi)
                Console.Out.WriteLine(_graphics.IsFullScreen ? "ui: full screen on" : "ui: full screen off");
        }
        _fullScreenKeyWasDown = fullScreenKey;

        // With --frames, the state drawn last is exactly that many steps in, however MonoGame batches updates.
        if ((_options.Frames is int limit && _steps >= limit) || _quitAsked)
            return;
        // A scene that has just come up waits until its first frame is on screen.
        if (_awaitingFirstDraw)
        {
            // The first scene came up before the window did: said here, at the first frame.
            if (_options.LogUi && _world is not null)
                LogSceneChange(_world);
            return;
        }
        _steps++;

        if (_world is not null)
        {
            _input.Letterbox = CurrentLetterbox();
            _options.Press?.Apply(_world, _steps, _log);
            if (_options.CycleScenes is int every && _steps % every == 0)
                LoadNextScene(_world);
            if (_options.CycleScenes is not null)
                StartReadyLevel(_world);
            long before = _stats is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            _sceneSwitched = false;
            EnsureAudio();
            float step = StepSeconds(gameTime);
            MoveClock(step);
            if (_replay is { } watching)
            {
                watching.Update(Keyboard.GetState());
                if (watching.CloseAsked)
                    Exit();
            }
            else
                _world.Step(step);
            if (_sceneSwitched)
                StepNewScene(_world);
            if (_loadRefusal is { } refusal && !_refusedExit)
                Refuse(refusal);
            if (_world.QuitRequested && !_quitDone)
            {
                // The game's Quit: the save and the preferences are written before the window goes.
                Shutdown();
                Exit();
            }
            _stats?.AddStepAllocation(GC.GetAllocatedBytesForCurrentThread() - before);
            if (_options.LogUi)
                LogSceneChange(_world);
            if (_options.LogMemory)
                LogMemory(_world);
            _haptics?.Update();
            (_audio as MonoGameAudioBackend)?.Update();
            if (_world.Time.TargetFrameRate != _appliedFrameRate && _options.Fps is null && !_pacingByCommand)
                ApplyFrameRate(_world.Time.TargetFrameRate);
        }
        base.Update(gameTime);
    }

    // A frame with nothing new on it (a screen holding play, unchanged) is neither drawn nor
    // presented: the window keeps showing the last one. Redrawn at least this often all the same,
    // for a window system that lost what it showed.
    private const long KeptFrameRefreshMs = 250;
    private long _lastDrawnTicks;

    // ORBITFALL_WHOLE_FRAMES=1 draws every frame whole, never only what changed: the picture to
    // hold the tracked frames against.
    private static readonly bool WholeFrames = Environment.GetEnvironmentVariable("ORBITFALL_WHOLE_FRAMES") == "1";
    private Letterbox _drawnBox;

    protected override bool BeginDraw()
    {
        if (SkipUnchangedFrame())
        {
            _stats?.OnFrame();
            return false;
        }
        return base.BeginDraw();
    }

    private bool SkipUnchangedFrame()
    {
        if (_renderer is null || _world is null || _refusalScreen is not null || _awaitingFirstDraw || _draws < 2)
            return false;
        // The last frame is drawn, for its screenshot.
        if ((_options.Frames is int limit && _steps >= limit) || _quitAsked)
            return false;
        var box = CurrentLetterbox();
        if (box.X != _drawnBox.X || box.Y != _drawnBox.Y || box.Width != _drawnBox.Width || box.Height != _drawnBox.Height)
            return false;
        if (System.Diagnostics.Stopwatch.GetElapsedTime(_lastDrawnTicks).TotalMilliseconds >= KeptFrameRefreshMs)
            return false;
        return _renderer.IsUnchanged(_world);
    }

    protected override void Draw(GameTime gameTime)
    {
        _lastDrawnTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_refusalScreen is { } refused)
        {
            _text ??= _fonts?.GetAwaiter().GetResult();
            _fonts = null;
            refused.Draw(GraphicsDevice, _present!, _text, CurrentLetterbox());
            // With --frames the refusal is shown for that many frames, and --screenshot keeps the last.
            if (_options.Frames is int shown && ++_steps >= shown)
            {
                if (_options.Screenshot is string shot)
                    Screenshot.Capture(GraphicsDevice, shot, _log);
                Exit();
            }
            base.Draw(gameTime);
            return;
        }
        _stats?.OnFrame();
        _draws++;
        var device = GraphicsDevice;
        // Only while a script waits for the first picture: the empty loop never shows one.
        _framePicture = _stats is { HasPicture: false } && _world is not null && !SceneRenderer.IsPlainColour(_world, out _);
        if (_world is not null && _renderer is null && SceneRenderer.IsPlainColour(_world, out var plain))
        {
            // A frame of one colour (the boot scene's black) comes up while the art is still on its way.
            var box = CurrentLetterbox();
            device.Clear(Color.Black);
            var whole = device.Viewport;
            device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
            SceneRenderer.ClearView(device, plain);
            device.Viewport = whole;
        }
        else if (_world is not null)
        {
            if (!_swapped)
            {
                // The window was made at a default size and then given its own: the driver takes the
                // new size at a swap, and until then draws into a buffer of the old one (the frame cut
                // off, and the kept layers with it). A clear alone does not mind; this frame would.
                device.Clear(Color.Black);
                device.Present();
                _swapped = true;
            }
            FinishStartUp();
            var box = CurrentLetterbox();
            _drawnBox = box;
            if (box.Width == Letterbox.VirtualWidth && box.Height == Letterbox.VirtualHeight)
            {
                // Unscaled: drawing through the target would only copy it once more, which on a
                // software rasteriser costs as much as the scene. Draw in place instead.
                // The back buffer keeps the last frame only where the driver keeps it and nothing
                // cleared it; the renderer asks the driver which.
                // The progress line is drawn over the scene: each frame is drawn whole under it.
                var kept = WholeFrames || _replay is not null ? KeptTarget.None : KeptTarget.BackBuffer;
                if (box.X != 0 || box.Y != 0)
                {
                    device.Clear(Color.Black);
                    kept = KeptTarget.None;
                }
                var whole = device.Viewport;
                device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
                _renderer!.Draw(_world, kept);
                _replay?.Draw(device, _present!, _text, Matrix.Identity);
                device.Viewport = whole;
            }
            else
            {
                // Made when the window first needs scaling. Preserved, because MonoGame clears a
                // discarding target each time it is bound, and the backdrop overwrites every pixel anyway.
                _view ??= new RenderTarget2D(GraphicsDevice, Letterbox.VirtualWidth, Letterbox.VirtualHeight, false,
                    SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
                device.SetRenderTarget(_view);
                _renderer!.Draw(_world, WholeFrames || _replay is not null ? KeptTarget.None : KeptTarget.Preserved);
                _replay?.Draw(device, _present!, _text, Matrix.Identity);
                device.SetRenderTarget(null);
                device.Clear(Color.Black);
                _present!.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
                _present.Draw(_view, new Rectangle(box.X, box.Y, box.Width, box.Height), Color.White);
                _present.End();
            }
        }
        else
        {
            device.Clear(Color.Black);
        }

        if (_stats is not null)
        {
            var metrics = device.Metrics;
            _stats.AddDrawWork(metrics.DrawCount, metrics.PrimitiveCount);
            if (_renderer is { LastFramePartial: true })
                _stats.OnPartialFrame();
        }

        if (_draws == 1 && _options.LogUi)
            Console.Out.WriteLine("ui: ready");
        if (_awaitingFirstDraw)
        {
            _awaitingFirstDraw = false;
            // Time starts with the frame on screen: MonoGame would otherwise make up for the build
            // and this draw with a burst of updates.
            ResetElapsedTime();
        }

        bool last = (_options.Frames is int limit && _steps >= limit) || _quitAsked;
        // The last frame is read back only once the window has the back buffer's size: until the
        // window system has carried out the resize, part of what was drawn is not in the window.
        // No step runs meanwhile, so the state is still exactly that many steps in.
        if (last && _options.Screenshot is not null && !WindowHasBufferSize() && _sizeWaits++ < MaxSizeWaits)
            last = false;
        if (last)
        {
            if (_options.Screenshot is string file && !Screenshot.Capture(device, file, _log))
                ExitCode = 1;
            Exit();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _stats?.OnPresented(_framePicture);
        _swapped = true;
        if (_draws == 1)
        {
            // From here on an error of the display is a loss mid-run: the game saves before it stops.
            X11Errors.BeforeExit = _ => Shutdown();
            X11Errors.Started = true;
        }
        if (_draws == 1 && _world is not null)
        {
            FinishStartUp();
            // What start-up left behind (the art's and the sounds' working buffers, file reads)
            // goes once the first frame is on screen, before play needs more, so the process does
            // not grow on top of it.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            // The world does not make up for the time start-up took after that frame.
            ResetElapsedTime();
        }
    }

    // The scene that came up at the end of the step gets its first frame now, without time (its
    // start stages fill in the coins, the labels and the orbits), so the next draw shows it whole.
    // A scene switched to in that frame gets its own, a few at most.
    private void StepNewScene(World world)
    {
        for (int i = 0; i < 4 && _sceneSwitched; i++)
        {
            _sceneSwitched = false;
            world.Step(0f);
        }
        _awaitingFirstDraw = true;
    }

    private void OnFocusLost()
    {
        _haptics?.Stop();
        if (_options.LogUi)
            Console.Out.WriteLine("ui: focus lost");
        // The desktop convention: a window in the background does not play on.
        // A replay plays what was recorded, focus or not.
        if (_world is not null && !_options.Demo && _replay is null)
            GameCore.PauseReasons.Set(GameCore.PauseReason.FocusLoss);
    }

    // Coming back needs the player's press on the pause screen, so the focus alone resumes nothing.
    private void OnFocusBack()
    {
        if (_options.LogUi)
            Console.Out.WriteLine("ui: focus back");
    }

    // The pause screen going up and down, as the player sees it (the other screens hold play too, but say so themselves).
    private void LogPause()
    {
        // Every change of what holds play, with the game time then: time held still shows as the same time.
        var held = GameCore.PauseReasons.Held;
        if (held != _loggedHeld)
        {
            _loggedHeld = held;
            string time = (_world?.Time.Time ?? 0).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
            Console.Out.WriteLine($"ui: held {(held == GameCore.PauseReason.None ? "none" : held.ToString())} at {time} s");
        }
        bool up = GameCore.PauseReasons.IsPauseScreenUp;
        if (up == _loggedPause)
            return;
        _loggedPause = up;
        Console.Out.WriteLine(up ? "ui: paused" : "ui: resumed");
    }

    private void LogCrossing() => Console.Out.WriteLine("ui: crossing");

    // Tools that drive the window (tests, scripts) wait for a scene before they click in it.
    private void LogSceneChange(World world)
    {
        var scene = world.Scenes.ActiveScene;
        if (ReferenceEquals(scene, _loggedScene))
            return;
        _loggedScene = scene;
        if (scene is not null)
            Console.Out.WriteLine("ui: scene " + scene.Path);
        // Each pass the ship starts (over a bridge, or on to the next planet after a kill).
        if (_loggedShip is not null)
            _loggedShip.onPassStarted -= LogCrossing;
        _loggedShip = world.FindObjectOfType<GameCore.Player.OrbitalMovement>();
        if (_loggedShip is not null)
            _loggedShip.onPassStarted += LogCrossing;
    }

    // Cycling plays each scene for its frames: a level at its ready moment is started as a player would.
    private void StartReadyLevel(World world)
    {
        var scene = world.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _readyScene))
        {
            _readyScene = scene;
            _ready = world.FindObjectOfType<GameCore.UI.ReadyMoment>();
        }
        if (_ready is { IsWaiting: true } ready && GameCore.PauseReasons.Held == GameCore.PauseReason.Ready)
            ready.Go();
    }

    // The boot scene (index 0) is left out: it only loads the saved level again.
    private static void LoadNextScene(World world)
    {
        int count = world.Scenes.SceneCount;
        if (count == 0)
            return;
        int next = world.Scenes.ActiveScene is { BuildIndex: >= 0 } active ? active.BuildIndex + 1 : 1;
        if (next >= count)
            next = Math.Min(1, count - 1);
        world.Scenes.Load(next);
    }

    private Scene? _memoryScene;
    private int _memoryScenes;

    // After the scene's first frame is drawn, so its text and layers are made: what stays then is what the scene holds.
    private void LogMemory(World world)
    {
        var scene = world.Scenes.ActiveScene;
        if (scene is null || ReferenceEquals(scene, _memoryScene) || _awaitingFirstDraw)
            return;
        _memoryScene = scene;
        _memoryScenes++;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var (nativeUsed, nativeFree) = NativeHeap.Usage();
        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"memory: scene {_memoryScenes} {scene.Path} managed {managed} committed {GC.GetGCMemoryInfo().TotalCommittedBytes} native {nativeUsed} native-free {nativeFree} rss {self.WorkingSet64}"));
    }

    private const int MaxSizeWaits = 600;
    private int _sizeWaits;

    private bool WindowHasBufferSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var bounds = Window.ClientBounds;
        return bounds.Width == pp.BackBufferWidth && bounds.Height == pp.BackBufferHeight;
    }

    private Letterbox CurrentLetterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    // A fixed step is a whole number of ticks (8.3333 ms for 120 frames a second, a little short
    // of 1/120 s): stepped as it is, every wait of a third of a second took one frame more than in
    // the headless runs, and the ship fired some 2 % slower in the window than the balance
    // measures. Fixed frames go in as the exact share of a second they stand for.
    private float FrameSeconds(GameTime gameTime) =>
        IsFixedTimeStep && _appliedFrameRate > 0 && gameTime.ElapsedGameTime == TargetElapsedTime
            ? 1f / _appliedFrameRate
            : (float)gameTime.ElapsedGameTime.TotalSeconds;

    private void ApplyFrameRate(int fps)
    {
        _appliedFrameRate = fps;
        if (fps <= 0)
        {
            IsFixedTimeStep = false;
            _graphics.SynchronizeWithVerticalRetrace = false;
        }
        else
        {
            IsFixedTimeStep = true;
            var target = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / fps);
            // MonoGame refuses a frame longer than its catch-up limit (half a second): slow rates raise it.
            if (MaxElapsedTime < target * 2)
                MaxElapsedTime = target * 2;
            TargetElapsedTime = target;
        }
        _graphics.ApplyChanges();
    }

    private void Shutdown()
    {
        if (_quitDone)
            return;
        _quitDone = true;
        if (_stats is not null)
            Console.Out.WriteLine(_stats.Report(_options.EmptyLoop ? "empty-loop" : "demo"));
        if (_world is not null)
        {
            _world.Quit();
            _world.Preferences?.Flush();
            _log.Info("app: quit");
        }
        _haptics?.Stop();
        _replay?.Close();
    }

    protected override void UnloadContent()
    {
        _haptics?.Stop();
        (_audio as IDisposable)?.Dispose();
        _renderer?.Dispose();
        _text?.Dispose();
        _atlas?.Dispose();
        _background?.Dispose();
        _view?.Dispose();
        _present?.Dispose();
        base.UnloadContent();
    }
}
