namespace GameCore.Headless;

/// <summary>The headless players by name: the ones a run can be told to play as.</summary>
public static class PlayerProfiles
{
    /// <summary>The profiles of the command line and the balance report, in the report's order.</summary>
    public static readonly string[] Names = { "idle", "auto", "good", "sloppy" };

    /// <summary>Variants of the good player that leave one habit out: each tutorial needs what it teaches.</summary>
    public static readonly string[] LessonChecks = { "good-nohold", "good-nocross" };

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0 || Array.IndexOf(LessonChecks, name) >= 0;

    /// <summary>A new player of the named profile, seeded; throws for an unknown name.</summary>
    public static HeadlessPlayer Create(string name, int seed) => name switch
    {
        "idle" => new IdlePlayer(seed),
        "auto" => new AutoPlayer(seed),
        "good" => new GoodPlayer(seed),
        "good-nohold" => new GoodPlayer(seed, holds: false),
        "good-nocross" => new GoodPlayer(seed, crosses: false),
        "sloppy" => new SloppyPlayer(seed),
        _ => throw new ArgumentException($"no player profile \"{name}\" (one of {string.Join(", ", Names)})", nameof(name)),
    };

    /// <summary>The player a run's options ask for: a named profile, else "auto" taps (with the listed holds), else the listed taps and holds.</summary>
    public static HeadlessPlayer For(string profile, TapSchedule taps, HoldSchedule hold, int seed)
    {
        if (profile.Length > 0)
            return Create(profile, seed);
        if (taps.IsAuto)
            return new AutoPlayer(seed, hold);
        return new SchedulePlayer(hold, taps);
    }
}
