namespace Orbitfall.Engine;

/// <summary>
/// Frame time as the frame loop sets it. Nothing in the engine reads a static clock: the host (or a
/// test) passes each frame's unscaled length to <see cref="World.Step"/>.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled length of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Length of the current frame in seconds, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world began, at the start of the current frame's phases.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Number of the current frame; 0 before the first step.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Factor from real to game time; 0 pauses scaled time. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Frames per second the host should pace to; 0 or less means uncapped.</summary>
    public int TargetFrameRate { get; set; } = 120;

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the loop accepts; longer ones are cut so a stall does not warp play.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// Whether the current frame is the first of the scene that came up at the end of the last one.
    /// Such a frame passes no scaled time: what came before it was building the scene, which nobody saw.
    /// </summary>
    public bool IsSceneFirstFrame { get; private set; }

    private bool _sceneStarted;

    internal void SceneStarted() => _sceneStarted = true;

    /// <summary>
    /// Sets the clocks a replay starts from: waits and timers compare against these, so a level
    /// played back must see the same numbers it was recorded with.
    /// </summary>
    public void Restore(double time, double unscaledTime, int frameCount)
    {
        Time = time;
        UnscaledTime = unscaledTime;
        FrameCount = frameCount;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
            unscaledDelta = 0f;
        if (unscaledDelta > MaximumDeltaTime)
            unscaledDelta = MaximumDeltaTime;
        FrameCount++;
        IsSceneFirstFrame = _sceneStarted;
        _sceneStarted = false;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = IsSceneFirstFrame ? 0f : unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
    }
}
