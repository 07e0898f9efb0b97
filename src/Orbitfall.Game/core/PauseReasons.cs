namespace GameCore;

/// <summary>
/// The pause reasons of the current run, as the screens know them: a static door onto
/// <see cref="GameRun.Pauses"/> (<see cref="PauseState"/>), the one owner of the time scale. A new
/// world starts with no reason held.
/// </summary>
public static class PauseReasons
{
    /// <summary>The reasons of one level; a level that starts begins without them.</summary>
    public const PauseReason LevelReasons =
        PauseReason.Player | PauseReason.Offer | PauseReason.StartScreen | PauseReason.LevelEnd | PauseReason.SceneChange
        | PauseReason.Settings | PauseReason.Menu | PauseReason.Ready;

    /// <summary>The reasons the pause screen is up for; only the player's resume lifts them.</summary>
    public const PauseReason PauseScreenReasons = PauseReason.Player | PauseReason.FocusLoss;

    private static PauseState Run => GameRun.Current.Pauses;

    /// <summary>The time scale while nothing holds play (<see cref="PauseState.PlaySpeed"/>).</summary>
    public static float PlaySpeed { get => Run.PlaySpeed; set => Run.PlaySpeed = value; }

    /// <summary>Raised after the set of reasons changed.</summary>
    public static event Action? Changed { add => Run.Changed += value; remove => Run.Changed -= value; }

    /// <summary>The reasons holding now.</summary>
    public static PauseReason Held => Run.Held;

    public static bool IsPaused => Run.IsPaused;

    /// <summary>Whether any of <paramref name="reasons"/> holds.</summary>
    public static bool Has(PauseReason reasons) => Run.Has(reasons);

    /// <summary>The pause screen is up: the player paused, or the window lost focus. Nothing can be bought or picked then.</summary>
    public static bool IsPauseScreenUp => Run.IsPauseScreenUp;

    public static void Set(PauseReason reasons) => Run.Set(reasons);

    public static void Clear(PauseReason reasons) => Run.Clear(reasons);

    /// <summary>The player's resume (the pause screen's buttons, Escape): lifts their own pause and a lost focus's.</summary>
    public static void Resume() => Run.Resume();
}
