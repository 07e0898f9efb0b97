namespace GameCore;

/// <summary>
/// The level lifecycle of one run: the target frame rate of its world, the pauses a level's start
/// lets go of and its end holds (through <see cref="PauseState"/>), and the start and the won
/// finish of a level reported to analytics. <see cref="GameManager"/> is its static door.
/// </summary>
public sealed class GameLifecycle
{
    private readonly GameRun _run;

    internal GameLifecycle(GameRun run) => _run = run;

    public event Action? OnGameLaunch;
    public event Action? OnGameQuit;
    public event Action? OnLevelStart;
    public event Action? OnLevelOver;
    public event Action? OnLevelSuccess;
    public event Action? OnLevelFail;
    public event Action? OnLevelSemiFail;

    public bool IsLevelPlaying { get; private set; }

    /// <summary>
    /// A planet burst: from that moment ships and bullets stand still, so nothing the player's
    /// fleet does comes after the burst. Its explosion and the end of the level run on.
    /// </summary>
    public bool IsPlayStopped { get; private set; }

    /// <summary>Stops the fleet at a burst (see <see cref="IsPlayStopped"/>), until the next level starts.</summary>
    public void StopPlay() => IsPlayStopped = true;

    public void GameLaunch()
    {
        OnGameLaunch?.Invoke();
        if (_run.World is { } w)
            w.Time.TargetFrameRate = GameManager.TargetFrameRate;
        LevelStart();
    }

    public void LevelStart()
    {
        OnLevelStart?.Invoke();
        // Runs again when the level starts over: nothing of the last one may keep it still. A
        // lost focus stays until the player comes back and resumes.
        _run.Pauses.Clear(PauseReasons.LevelReasons);
        IsLevelPlaying = true;
        IsPlayStopped = false;
        _run.World?.Analytics?.Report("level_start");
    }

    public void LevelSuccess()
    {
        OnLevelSuccess?.Invoke();
        LevelOver();
        _run.World?.Analytics?.Report("level_finish");
    }

    public void LevelFail()
    {
        OnLevelFail?.Invoke();
        LevelOver();
    }

    public void LevelSemiFail() => OnLevelSemiFail?.Invoke();

    public void GameQuit() => OnGameQuit?.Invoke();

    private void LevelOver()
    {
        OnLevelOver?.Invoke();
        _run.Pauses.Set(PauseReason.LevelEnd);
        IsLevelPlaying = false;
    }
}
