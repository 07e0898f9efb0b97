using Orbitfall.Engine;

namespace GameCore;

/// <summary>
/// Process-wide hub of the level lifecycle. Static: it survives scene loads. It sets the target frame
/// rate of the current world, pauses and resumes play through <see cref="PauseReasons"/> (a started
/// level lets go of every pause of the level before it, an ended one holds still behind its end
/// screen), and reports the start and the won finish of a level to analytics.
/// </summary>
public static class GameManager
{
    public static event Action? OnGameLaunch;
    public static event Action? OnGameQuit;
    public static event Action? OnLevelStart;
    public static event Action? OnLevelOver;
    public static event Action? OnLevelSuccess;
    public static event Action? OnLevelFail;
    public static event Action? OnLevelSemiFail;

    public static bool IsLevelPlaying { get; private set; }

    /// <summary>
    /// A planet burst: from that moment ships and bullets stand still, so nothing the player's
    /// fleet does comes after the burst. Its explosion and the end of the level run on.
    /// </summary>
    public static bool IsPlayStopped { get; private set; }

    /// <summary>Stops the fleet at a burst (see <see cref="IsPlayStopped"/>), until the next level starts.</summary>
    public static void StopPlay() => IsPlayStopped = true;

    public const int TargetFrameRate = 120;

    private static World? World => Orbitfall.Engine.World.Current;

    public static void GameLaunch()
    {
        OnGameLaunch?.Invoke();
        if (World is { } w)
            w.Time.TargetFrameRate = TargetFrameRate;
        LevelStart();
    }

    public static void LevelStart()
    {
        OnLevelStart?.Invoke();
        // Runs again when the level starts over: nothing of the last one may keep it still. A
        // lost focus stays until the player comes back and resumes.
        PauseReasons.Clear(PauseReasons.LevelReasons);
        IsLevelPlaying = true;
        IsPlayStopped = false;
        World?.Analytics?.Report("level_start");
    }

    public static void LevelSuccess()
    {
        OnLevelSuccess?.Invoke();
        LevelOver();
        World?.Analytics?.Report("level_finish");
    }

    public static void LevelFail()
    {
        OnLevelFail?.Invoke();
        LevelOver();
    }

    public static void LevelSemiFail() => OnLevelSemiFail?.Invoke();

    public static void GameQuit() => OnGameQuit?.Invoke();

    private static void LevelOver()
    {
        OnLevelOver?.Invoke();
        PauseReasons.Set(PauseReason.LevelEnd);
        IsLevelPlaying = false;
    }

    /// <summary>Back to the state at process start: no subscribers, not playing. For tests and tools.</summary>
    internal static void ResetForTests()
    {
        OnGameLaunch = null;
        OnGameQuit = null;
        OnLevelStart = null;
        OnLevelOver = null;
        OnLevelSuccess = null;
        OnLevelFail = null;
        OnLevelSemiFail = null;
        IsLevelPlaying = false;
        IsPlayStopped = false;
        PauseReasons.ResetForTests();
    }
}
