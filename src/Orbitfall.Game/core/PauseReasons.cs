using Orbitfall.Engine;

namespace GameCore;

/// <summary>
/// The one owner of the time scale. Every screen that holds play still sets its reason and clears it
/// when it lets go; the time scale is 0 while any reason holds and the play speed otherwise (1 unless
/// the player slowed the game down), so no screen needs to
/// know what the others are doing. Static like <see cref="GameManager"/>, and tied to the current
/// world: a new world starts with no reason held.
/// </summary>
public static class PauseReasons
{
    /// <summary>The reasons of one level; a level that starts begins without them.</summary>
    public const PauseReason LevelReasons =
        PauseReason.Player | PauseReason.Offer | PauseReason.StartScreen | PauseReason.LevelEnd | PauseReason.SceneChange
        | PauseReason.Settings | PauseReason.Menu | PauseReason.Ready;

    /// <summary>The reasons the pause screen is up for; only the player's resume lifts them.</summary>
    public const PauseReason PauseScreenReasons = PauseReason.Player | PauseReason.FocusLoss;

    private static World? s_world;
    private static PauseReason s_held;
    private static float s_playSpeed = 1f;

    /// <summary>
    /// The time scale while nothing holds play: the game speed setting. It stays across worlds;
    /// a change takes effect at once unless play is held.
    /// </summary>
    public static float PlaySpeed
    {
        get => s_playSpeed;
        set
        {
            if (!(value > 0f) || value > 1f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a play speed is above 0 and at most 1");
            s_playSpeed = value;
            Replace(Held);
        }
    }

    /// <summary>Raised after the set of reasons changed.</summary>
    public static event Action? Changed;

    /// <summary>The reasons holding now.</summary>
    public static PauseReason Held
    {
        get
        {
            Bind();
            return s_held;
        }
    }

    public static bool IsPaused => Held != PauseReason.None;

    /// <summary>Whether any of <paramref name="reasons"/> holds.</summary>
    public static bool Has(PauseReason reasons) => (Held & reasons) != 0;

    /// <summary>The pause screen is up: the player paused, or the window lost focus. Nothing can be bought or picked then.</summary>
    public static bool IsPauseScreenUp => Has(PauseScreenReasons);

    public static void Set(PauseReason reasons) => Replace(Held | reasons);

    public static void Clear(PauseReason reasons) => Replace(Held & ~reasons);

    /// <summary>The player's resume (the pause screen's buttons, Escape): lifts their own pause and a lost focus's.</summary>
    public static void Resume() => Clear(PauseScreenReasons);

    // The time scale is written every time, even when the set did not change: whoever wrote it
    // directly (a tool, a test) is overruled by the next change of a reason.
    private static void Replace(PauseReason next)
    {
        Bind();
        bool changed = next != s_held;
        s_held = next;
        if (s_world is { } w)
            w.Time.TimeScale = next == PauseReason.None ? s_playSpeed : 0f;
        if (changed)
            Changed?.Invoke();
    }

    private static void Bind()
    {
        var current = World.Current;
        if (ReferenceEquals(current, s_world))
            return;
        s_world = current;
        s_held = PauseReason.None;
    }

    /// <summary>No reason held and no subscriber. For tests and tools.</summary>
    internal static void ResetForTests()
    {
        s_world = null;
        s_held = PauseReason.None;
        s_playSpeed = 1f;
        Changed = null;
    }
}
