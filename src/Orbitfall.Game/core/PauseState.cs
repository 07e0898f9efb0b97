namespace GameCore;

/// <summary>
/// The one owner of a run's time scale. Every screen that holds play still sets its reason and
/// clears it when it lets go; the time scale is 0 while any reason holds and the play speed
/// otherwise (1 unless the player slowed the game down), so no screen needs to know what the others
/// are doing. <see cref="PauseReasons"/> is its static door.
/// </summary>
public sealed class PauseState
{
    private readonly GameRun _run;
    private PauseReason _held;
    private float _playSpeed = 1f;

    internal PauseState(GameRun run) => _run = run;

    /// <summary>The time scale while nothing holds play: the game speed setting. A change takes effect at once unless play is held.</summary>
    public float PlaySpeed
    {
        get => _playSpeed;
        set
        {
            if (!(value > 0f) || value > 1f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a play speed is above 0 and at most 1");
            _playSpeed = value;
            Replace(_held);
        }
    }

    /// <summary>Raised after the set of reasons changed.</summary>
    public event Action? Changed;

    /// <summary>The reasons holding now.</summary>
    public PauseReason Held => _held;

    public bool IsPaused => _held != PauseReason.None;

    /// <summary>Whether any of <paramref name="reasons"/> holds.</summary>
    public bool Has(PauseReason reasons) => (_held & reasons) != 0;

    /// <summary>The pause screen is up: the player paused, or the window lost focus. Nothing can be bought or picked then.</summary>
    public bool IsPauseScreenUp => Has(PauseReasons.PauseScreenReasons);

    public void Set(PauseReason reasons) => Replace(_held | reasons);

    public void Clear(PauseReason reasons) => Replace(_held & ~reasons);

    /// <summary>The player's resume (the pause screen's buttons, Escape): lifts their own pause and a lost focus's.</summary>
    public void Resume() => Clear(PauseReasons.PauseScreenReasons);

    // The time scale is written every time, even when the set did not change: whoever wrote it
    // directly (a tool, a test) is overruled by the next change of a reason.
    private void Replace(PauseReason next)
    {
        bool changed = next != _held;
        _held = next;
        if (_run.World is { } w)
            w.Time.TimeScale = next == PauseReason.None ? _playSpeed : 0f;
        if (changed)
            Changed?.Invoke();
    }
}
