using System.Globalization;
using GameCore.LevelGen;
using GameCore.Player;
using GameCore.Records;
using GameCore.Scenes;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Replays;

/// <summary>
/// Records every level the world plays. It stands between the world and its input source, so it
/// sees each frame's input as the source wrote it; a level's start is taken as the scene is built
/// (the game's scene factory says when, a headless level run calls <see cref="BeginLevel"/>). A
/// level's recording ends at its win or loss, when it starts to fade out, when a scene replaces it
/// or at quit, and then goes to the library. Recording a frame allocates nothing but the growth of
/// its buffers; a level's start and end (events) may.
/// </summary>
public sealed class ReplayRecorder : IInputSource
{
    private readonly World _world;
    private readonly ReplayLibrary? _library;
    private readonly PlayerStats _stats;
    private readonly string _game;
    private readonly long _seed;
    private readonly IInputSource? _inner;
    private readonly FrameLog _frames = new(16384);
    private readonly StateHash _hash = new();
    private readonly List<Button> _buttons = new();
    private readonly List<ReplayEvent> _events = new();
    // Room for some eight minutes of hash points before the first growth.
    private uint[] _points = new uint[512 * (StateHash.PartCount + 1)];
    private int _pointCount;
    private Replay? _current;
    private FrameInput _pending;
    private bool _havePending;
    private bool _inFrame;
    private string? _ending;
    private bool _focusLost;
    private double _startTime;

    private ReplayRecorder(World world, ReplayLibrary? library, PlayerStats stats, string game, long seed)
    {
        _world = world;
        _library = library;
        _stats = stats;
        _game = game;
        _seed = seed;
        _inner = world.InputSource;
    }

    /// <summary>The replay finished last, if any.</summary>
    public Replay? Last { get; private set; }

    /// <summary>Raised with each replay as its level's recording ends (before it is written).</summary>
    public event Action<Replay>? Finished;

    /// <summary>Whether a level is being recorded now.</summary>
    public bool IsRecording => _current is not null;

    /// <summary>
    /// Starts recording the world: call once its input source and scene factory are set. Levels the
    /// game's factory builds are recorded from then on. With a library, each replay is written there.
    /// </summary>
    public static ReplayRecorder Attach(World world, ReplayLibrary? library, PlayerStats stats, string game, long seed)
    {
        var r = new ReplayRecorder(world, library, stats, game, seed);
        world.InputSource = r;
        if (world.Scenes.Factory is GameSceneFactory factory)
        {
            factory.LevelBuilding += (scene, level) => r.OnLevelBuilding(factory, scene);
            factory.LevelBuilt += _ => r.AfterBuild();
        }
        world.Ticked += r.OnTicked;
        world.Quitting += r.OnQuitting;
        world.UI.ButtonClicked += r.OnClicked;
        GameManager.OnLevelSuccess += r.OnWon;
        GameManager.OnLevelFail += r.OnLost;
        PauseReasons.Changed += r.OnPauseChanged;
        return r;
    }

    /// <summary>Stops listening to the game's static events (a world of a test or tool that is done).</summary>
    public void Detach()
    {
        GameManager.OnLevelSuccess -= OnWon;
        GameManager.OnLevelFail -= OnLost;
        PauseReasons.Changed -= OnPauseChanged;
    }

    public void Sample(InputState state)
    {
        if (_current is not null && _ending is not null)
            Finish();
        _inner?.Sample(state);
        _pending = FrameInput.Capture(state);
        _havePending = true;
        _inFrame = true;
    }

    private void OnLevelBuilding(GameSceneFactory factory, Scene scene)
    {
        string path = scene.Path;
        if (EndlessMode.IsModeScene(path))
        {
            BeginLevel(scene, Replay.KindMode, "", EndlessMode.LastLevelJson ?? "");
            return;
        }
        int index = factory.SceneList?.IndexOf(path) ?? -1;
        if (index >= 0 && factory.SceneList!.Entries[index].Level is { } listed)
            BeginLevel(scene, Replay.KindCampaign, factory.ResolveLevelFile(listed), "", recordedFile: listed);
        else
            BeginLevel(scene, Replay.KindFile, factory.ResolveLevelFile(path), "");
    }

    /// <summary>
    /// A level is about to be built: what it starts from is taken now. <paramref name="levelFile"/>
    /// is the file it is read from (its bytes are hashed), <paramref name="levelJson"/> the level
    /// itself where no file holds it; a level file played on its own goes into the replay too, so
    /// the replay plays where that file is not. <paramref name="recordedFile"/> is the name the
    /// replay gives the file (a campaign level's, within the content folder).
    /// </summary>
    public void BeginLevel(Scene scene, string kind, string levelFile, string levelJson, string? recordedFile = null)
    {
        if (_current is not null)
        {
            // The level went without saying so: its objects are gone, so no end state is taken.
            _ending ??= "left";
            Finish(takeHash: false);
        }
        if (_world.Random is not SeededRandom random)
            return;
        string hash = "";
        if (levelFile.Length > 0)
        {
            try
            {
                byte[] bytes = BoundedFile.ReadAllBytes(levelFile, BoundedFile.MaxDataFileBytes);
                hash = Replay.HashOf(bytes);
                if (levelJson.Length == 0 && kind is Replay.KindFile or Replay.KindDirect)
                    levelJson = Replay.Utf8(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The level was read a moment ago; a file gone since leaves the replay without its hash.
            }
        }
        random.GetState(out uint s0, out uint s1, out uint s2, out uint s3);
        var replay = new Replay
        {
            Game = _game,
            Recorded = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            Seed = _seed,
            Kind = kind,
            Scene = scene.Path,
            BuildIndex = scene.BuildIndex,
            LevelFile = recordedFile ?? levelFile,
            LevelHash = hash,
            LevelJson = levelJson,
            LevelNumber = LevelManager.UILevelIndex,
            StartsBlack = _world.Scenes.ScenesLoaded > 0,
            SaveText = SaveManager.IsInitialized ? Saver.ToFileText(SaveManager.SavedData) : "",
            ShipBefore = ShipSnapshot.Of(_stats),
            Random = new[] { s0, s1, s2, s3 },
            Time = _world.Time.Time,
            UnscaledTime = _world.Time.UnscaledTime,
            FrameCount = _world.Time.FrameCount,
            FixedCarry = _world.FixedStepCarry,
            Held = (int)PauseReasons.Held,
            PlaySpeed = PauseReasons.PlaySpeed,
            ShipFromSave = EndlessMode.ShipFromSave,
            InputBefore = _havePending ? _pending : default,
        };
        if (_world.Preferences is { } prefs)
            (replay.PrefInts, replay.PrefFloats) = prefs.Snapshot();
        _current = replay;
        _frames.Clear();
        _events.Clear();
        _pointCount = 0;
        _ending = null;
        _focusLost = PauseReasons.Has(PauseReason.FocusLoss);
        // This frame's input was the old scene's.
        _inFrame = false;
        _startTime = _world.Time.Time;
    }

    /// <summary>The level is built: the ship as the build left it (a retry's start, a run's ship) is kept too.</summary>
    public void AfterBuild()
    {
        if (_current is { } replay)
            replay.ShipAfter = ShipSnapshot.Of(_stats);
    }

    // The end of a frame: internal for the benchmark, which drives a recording without the frame around it.
    internal void OnTicked(float unscaled)
    {
        if (!_inFrame)
            return;
        _inFrame = false;
        if (_current is null)
            return;
        var frame = _pending;
        frame.Seconds = _world.Time.UnscaledDeltaTime;
        _frames.Add(frame);
        if (_frames.Count >= Replay.MaxFrames)
            _ending ??= "quit";
        if (_ending is not null)
            Finish();
        else if (_frames.Count % Replay.HashEvery == 0)
            TakePoint();
    }

    /// <summary>Forgets the frames recorded so far, keeping the level and the buffers (the benchmark's iterations).</summary>
    internal void ClearFrames()
    {
        _frames.Clear();
        _pointCount = 0;
    }

    private void TakePoint()
    {
        _hash.Take(_world, _stats);
        int stride = StateHash.PartCount + 1;
        if ((_pointCount + 1) * stride > _points.Length)
            Array.Resize(ref _points, _points.Length * 2);
        int at = _pointCount * stride;
        _points[at] = (uint)_frames.Count;
        _hash.Parts.CopyTo(_points.AsSpan(at + 1));
        _pointCount++;
    }

    private void OnClicked(Button button)
    {
        if (_current is null || _inFrame)
            return;
        _buttons.Clear();
        _world.FindObjectsOfType(_buttons, includeInactive: true);
        int index = _buttons.IndexOf(button);
        if (index >= 0)
            _events.Add(new ReplayEvent(_frames.Count, ReplayEventKind.Click, index));
        else
            _world.Log.Warning($"replay: a click on '{button.Name}', which is not in the scene, is not recorded");
    }

    private void OnPauseChanged()
    {
        bool lost = PauseReasons.Has(PauseReason.FocusLoss);
        if (_current is not null && lost && !_focusLost && !_inFrame)
            _events.Add(new ReplayEvent(_frames.Count, ReplayEventKind.FocusLost, 0));
        _focusLost = lost;
        if (_current is not null && PauseReasons.Has(PauseReason.SceneChange))
            _ending ??= "left";
    }

    private void OnWon()
    {
        if (_current is not null)
            _ending ??= "won";
    }

    private void OnLost()
    {
        if (_current is not null)
            _ending ??= "lost";
    }

    private void OnQuitting()
    {
        if (_current is null)
            return;
        _ending ??= "quit";
        Finish();
        _library?.Flush();
    }

    private void Finish(bool takeHash = true)
    {
        var replay = _current!;
        _current = null;
        replay.Outcome = _ending ?? "quit";
        _ending = null;
        if (_frames.Count == 0)
            return;
        replay.Frames = _frames.Count;
        replay.FrameBytes = _frames.ToArray();
        replay.Seconds = _world.Time.Time - _startTime;
        int stride = StateHash.PartCount + 1;
        for (int i = 0; i < _pointCount; i++)
        {
            int at = i * stride;
            if ((int)_points[at] == replay.Frames && takeHash)
                continue; // the end's own hash follows
            replay.Hashes.Add(new HashPoint((int)_points[at], _points.AsSpan(at + 1, StateHash.PartCount).ToArray()));
        }
        if (takeHash)
        {
            _hash.Take(_world, _stats);
            replay.Hashes.Add(new HashPoint(replay.Frames, _hash.Parts.ToArray()));
            replay.FinalState = _hash.Dump(_world, _stats);
            if (replay.Outcome == "won")
                replay.Stars = _world.FindObjectOfType<LevelScore>()?.Stars ?? 0;
        }
        replay.Events.AddRange(_events);
        Last = replay;
        Finished?.Invoke(replay);
        _library?.Add(replay);
    }
}
