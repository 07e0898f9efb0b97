namespace GameCore;

/// <summary>
/// Hub of the level lifecycle, as the game's parts know it: a static door onto the current run's
/// <see cref="GameLifecycle"/> (<see cref="GameRun.Lifecycle"/>). It sets the target frame rate of
/// the world, pauses and resumes play through <see cref="PauseReasons"/> (a started level lets go
/// of every pause of the level before it, an ended one holds still behind its end screen), and
/// reports the start and the won finish of a level to analytics.
/// </summary>
public static class GameManager
{
    public const int TargetFrameRate = 120;

    private static GameLifecycle Run => GameRun.Current.Lifecycle;

    public static event Action? OnGameLaunch { add => Run.OnGameLaunch += value; remove => Run.OnGameLaunch -= value; }
    public static event Action? OnGameQuit { add => Run.OnGameQuit += value; remove => Run.OnGameQuit -= value; }
    public static event Action? OnLevelStart { add => Run.OnLevelStart += value; remove => Run.OnLevelStart -= value; }
    public static event Action? OnLevelOver { add => Run.OnLevelOver += value; remove => Run.OnLevelOver -= value; }
    public static event Action? OnLevelSuccess { add => Run.OnLevelSuccess += value; remove => Run.OnLevelSuccess -= value; }
    public static event Action? OnLevelFail { add => Run.OnLevelFail += value; remove => Run.OnLevelFail -= value; }
    public static event Action? OnLevelSemiFail { add => Run.OnLevelSemiFail += value; remove => Run.OnLevelSemiFail -= value; }

    public static bool IsLevelPlaying => Run.IsLevelPlaying;

    /// <summary>A planet burst and the fleet stands still (<see cref="GameLifecycle.IsPlayStopped"/>).</summary>
    public static bool IsPlayStopped => Run.IsPlayStopped;

    public static void StopPlay() => Run.StopPlay();

    public static void GameLaunch() => Run.GameLaunch();

    public static void LevelStart() => Run.LevelStart();

    public static void LevelSuccess() => Run.LevelSuccess();

    public static void LevelFail() => Run.LevelFail();

    public static void LevelSemiFail() => Run.LevelSemiFail();

    public static void GameQuit() => Run.GameQuit();
}
