using GameCore.LevelFiles;
using GameCore.LevelGen;
using GameCore.Player;
using GameCore.Records;
using GameCore.Scenes;
using GameCore.Tuning;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Replays;

/// <summary>
/// Plays a replay back in a world of its own: puts back where the level started (the save, the
/// preferences, the ship, the random generator, the clocks, what held play), builds the level the
/// way it was built, then feeds it the recorded frames one by one and checks each state hash as it
/// comes. Nothing is written: the save and the preferences live in a scratch folder, held in memory.
/// One playback per process, as the game runs once: the game's services are static.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly World _world;
    private readonly Replay _replay;
    private readonly FrameLog.Cursor _frames;
    private readonly PlaybackInput _input = new();
    private readonly ManualClock _clock = new();
    private readonly StateHash _hash = new();
    private readonly List<Button> _buttons = new();
    private readonly PlayerStats _stats;
    private double _clockSeconds;
    private int _nextEvent;
    private int _nextPoint;

    private ReplayPlayer(World world, Replay replay, PlayerStats stats)
    {
        _world = world;
        _replay = replay;
        _stats = stats;
        _frames = new FrameLog.Cursor(replay.FrameBytes, replay.Frames);
    }

    public World World => _world;
    public Replay Replay => _replay;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool IsDone => Frame >= _replay.Frames;

    /// <summary>Hash points met so far, and of those the first that differed (-1: none yet).</summary>
    public int Checked { get; private set; }
    public int FirstMismatchFrame { get; private set; } = -1;

    /// <summary>The parts that differed at the first mismatch, by name.</summary>
    public IReadOnlyList<string> MismatchParts => _mismatchParts;
    private readonly List<string> _mismatchParts = new();

    /// <summary>The replayed state at the first mismatch, as <see cref="StateHash.Dump"/> writes it.</summary>
    public string MismatchState { get; private set; } = "";

    /// <summary>Raised at the first hash that differs, with the frame; the state is still that frame's.</summary>
    public event Action<int>? Mismatched;

    /// <summary>
    /// Sets <paramref name="world"/> up as the replay's level started and builds that level; the
    /// world must be new (its random source a <see cref="SeededRandom"/>). <paramref name="scratch"/>
    /// is an empty folder for the save and the preferences, which are never written. Throws
    /// <see cref="ReplayFormatException"/> when the level cannot be had as it was recorded.
    /// </summary>
    public static ReplayPlayer Open(World world, Replay replay, string contentRoot, string scratch, GameAssets assets, ILog log)
    {
        GameDefaults.ApplyStartingStats(assets.PlayerStats);
        var player = new ReplayPlayer(world, replay, assets.PlayerStats);
        world.Clock = player._clock;
        world.Scenes.PrepareInBackground = false;
        player._input.Frame = replay.InputBefore;
        world.InputSource = player._input;
        if (replay.Kind == Replay.KindDirect)
            player.OpenDirect(assets);
        else
            player.OpenThroughFactory(contentRoot, scratch, assets, log);
        if (world.Scenes.ActiveScene?.Path != replay.Scene)
            throw new ReplayFormatException($"its level '{replay.Scene}' could not be built");
        player.RunEvents();
        return player;
    }

    private void OpenDirect(GameAssets assets)
    {
        var level = EmbeddedLevel(_replay.Scene);
        level.ShowsReadyMoment = true;
        var templates = new SharedTemplates(_world, assets);
        _world.Scenes.LoadImmediate(_replay.Scene, (w, _) =>
        {
            RestoreStart();
            LevelSceneBuilder.Build(w, level, assets, templates);
            _replay.ShipAfter.ApplyTo(_stats);
        });
    }

    private void OpenThroughFactory(string contentRoot, string scratch, GameAssets assets, ILog log)
    {
        Directory.CreateDirectory(scratch);
        SaveManager.Configure(scratch, log);
        SaveManager.HoldWrites = true;
        if (_replay.SaveText.Length > 0)
        {
            File.WriteAllText(Path.Combine(scratch, SaveManager.FileName), _replay.SaveText);
            SaveManager.Init(GameDefaults.NewPlayerSave());
        }
        RecordBook.Configure(scratch, log);
        var prefs = new PreferenceStore(Path.Combine(scratch, PreferenceStore.FileName), log) { HoldWrites = true };
        foreach (var (k, v) in _replay.PrefInts)
            prefs.SetInt(k, v);
        foreach (var (k, v) in _replay.PrefFloats)
            prefs.SetFloat(k, v);
        _world.Preferences = prefs;

        GameSceneFactory inner;
        if (_replay.Kind == Replay.KindFile)
        {
            inner = new GameSceneFactory(contentRoot, assets);
            _world.Scenes.SetBuildList(new[] { _replay.Scene });
        }
        else
        {
            SceneList list;
            try
            {
                list = SceneList.Read(Path.Combine(contentRoot, SceneList.FileName));
            }
            catch (LevelFileException e)
            {
                throw new ReplayFormatException("the game's scene list does not read: " + e.Message);
            }
            inner = new GameSceneFactory(contentRoot, assets, list);
            _world.Scenes.SetBuildList(list.Paths);
        }
        _world.Scenes.Factory = new PlaybackFactory(this, inner);
        LevelManager.Init();
        // A level that came up after another starts black and fades in: so must this one.
        if (_replay.StartsBlack)
            _world.Scenes.LoadImmediate("(replay)", static (_, _) => { });
        var op = _replay.BuildIndex >= 0 && _replay.BuildIndex < _world.Scenes.SceneCount && _world.Scenes.BuildList[_replay.BuildIndex] == _replay.Scene
            ? _world.Scenes.LoadAsync(_replay.BuildIndex)
            : _world.Scenes.LoadAsync(_replay.Scene);
        op.AllowActivation = true;
        if (op.Error is { } refused)
            throw new ReplayFormatException("its level does not read: " + refused.Message);
        // The step that builds the level, as the frame that built it when it was recorded.
        _world.Step(0f);
    }

    // The level the replay carries: a generated one, or a level file played on its own.
    private LevelData EmbeddedLevel(string label)
    {
        if (_replay.LevelJson.Length == 0)
            throw new ReplayFormatException("it carries no level");
        try
        {
            var level = LevelFileReader.Parse(_replay.LevelJson, label);
            level.ShowsReadyMoment = true;
            return level;
        }
        catch (LevelFileException e)
        {
            throw new ReplayFormatException("its level does not read: " + e.Message);
        }
    }

    // A campaign level comes from this build's content; one changed since the recording plays
    // all the same (the hashes then tell where play went another way), with a warning.
    private void CheckLevelFile(GameSceneFactory inner)
    {
        if (_replay.LevelHash.Length == 0)
            return;
        string file = inner.ResolveLevelFile(_replay.LevelFile);
        try
        {
            if (Replay.HashOf(BoundedFile.ReadAllBytes(file, BoundedFile.MaxDataFileBytes)) != _replay.LevelHash)
                _world.Log.Warning($"replay: the level file '{_replay.LevelFile}' is not the one it was recorded with");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"its level file '{_replay.LevelFile}' cannot be read: {e.Message}");
        }
    }

    // Everything outside the level that its play reads, as it stood when the level was built.
    private void RestoreStart()
    {
        var r = _replay;
        if (_world.Random is SeededRandom random)
            random.SetState(r.Random[0], r.Random[1], r.Random[2], r.Random[3]);
        _world.Time.Restore(r.Time, r.UnscaledTime, r.FrameCount);
        _world.FixedStepCarry = r.FixedCarry;
        r.ShipBefore.ApplyTo(_stats);
        EndlessMode.ShipFromSave = r.ShipFromSave;
        PauseReasons.PlaySpeed = r.PlaySpeed;
        PauseReasons.Clear((PauseReason)~0);
        PauseReasons.Set((PauseReason)r.Held);
    }

    /// <summary>Plays the next recorded frame, with what happened after it; false once there is none.</summary>
    public bool PlayFrame()
    {
        if (IsDone)
            return false;
        var frame = _frames.Next();
        _input.Frame = frame;
        _world.Step(frame.Seconds);
        Frame++;
        _clockSeconds += frame.Seconds;
        _clock.ElapsedMilliseconds = (long)(_clockSeconds * 1000.0);
        bool end = Frame == _replay.Frames;
        // A hash taken at a frame's end comes before what happened after it; the level's last comes after.
        if (!end)
            CheckPoint();
        RunEvents();
        if (end)
            CheckPoint();
        return true;
    }

    /// <summary>Plays every frame left; stops at the first mismatch when asked.</summary>
    public void PlayToEnd(bool untilMismatch = false)
    {
        while (PlayFrame())
        {
            if (untilMismatch && FirstMismatchFrame >= 0)
                return;
        }
    }

    public bool AllMatched => FirstMismatchFrame < 0 && Checked == _replay.Hashes.Count;

    private void RunEvents()
    {
        var events = _replay.Events;
        while (_nextEvent < events.Count && events[_nextEvent].AfterFrame <= Frame)
        {
            var e = events[_nextEvent++];
            if (e.Kind == ReplayEventKind.FocusLost)
            {
                PauseReasons.Set(PauseReason.FocusLoss);
                continue;
            }
            _buttons.Clear();
            _world.FindObjectsOfType(_buttons, includeInactive: true);
            if (e.Argument >= 0 && e.Argument < _buttons.Count)
                _buttons[e.Argument].Click();
            else
                _world.Log.Warning($"replay: the button pressed after frame {e.AfterFrame} is not there");
        }
    }

    private void CheckPoint()
    {
        var points = _replay.Hashes;
        while (_nextPoint < points.Count && points[_nextPoint].Frame < Frame)
            _nextPoint++;
        if (_nextPoint >= points.Count || points[_nextPoint].Frame != Frame)
            return;
        var expected = points[_nextPoint++].Parts;
        _hash.Take(_world, _stats);
        Checked++;
        if (FirstMismatchFrame >= 0)
            return;
        var parts = _hash.Parts;
        for (int i = 0; i < StateHash.PartCount; i++)
        {
            if (parts[i] != expected[i])
                _mismatchParts.Add(StateHash.PartNames[i]);
        }
        if (_mismatchParts.Count == 0)
            return;
        FirstMismatchFrame = Frame;
        MismatchState = _hash.Dump(_world, _stats);
        Mismatched?.Invoke(Frame);
    }

    /// <summary>The replayed state now, as the recording's end state is written.</summary>
    public string StateNow() => _hash.Dump(_world, _stats);

    private sealed class PlaybackInput : IInputSource
    {
        public FrameInput Frame;

        public void Sample(InputState state) => Frame.Apply(state);
    }

    /// <summary>The game's factory, but the replayed level comes from the replay where no file holds it, and starts as it was recorded.</summary>
    private sealed class PlaybackFactory(ReplayPlayer player, GameSceneFactory inner) : ISceneFactory
    {
        private sealed class Nothing
        {
            public static readonly Nothing Instance = new();
        }

        public object? Prepare(string path)
        {
            var r = player._replay;
            if (path != r.Scene)
                return Nothing.Instance; // the level's way out: nothing more is played
            if (r.Kind is Replay.KindMode or Replay.KindFile)
                return player.EmbeddedLevel(r.Kind == Replay.KindMode ? "orbit (replay)" : path);
            player.CheckLevelFile(inner);
            return inner.Prepare(path);
        }

        public void Build(World world, Scene scene, object? prepared)
        {
            if (prepared is Nothing)
                return;
            player.RestoreStart();
            inner.Build(world, scene, prepared);
            player._replay.ShipAfter.ApplyTo(player._stats);
        }
    }
}
