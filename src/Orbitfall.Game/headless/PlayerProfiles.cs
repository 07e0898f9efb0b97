using System.Globalization;

namespace GameCore.Headless;

/// <summary>The headless players by name: the ones a run can be told to play as.</summary>
public static class PlayerProfiles
{
    /// <summary>The profiles of the command line and the balance report, in the report's order.</summary>
    public static readonly string[] Names = { "idle", "auto", "good", "sloppy" };

    /// <summary>Players who press without looking: a level one of them wins does not ask for judgement.</summary>
    public static readonly string[] Blind = { "mash", "mash-hold", "random", "hold" };

    /// <summary>Variants of the good player that leave one habit out: each tutorial needs what it teaches.</summary>
    public static readonly string[] LessonChecks = { "good-nohold", "good-nocross" };

    /// <summary>
    /// The shares (in %) of the good player's median length on a scene after which "good-quits-N"
    /// stops deciding. Balance report only: the length comes from the good player's own runs.
    /// </summary>
    public static readonly int[] QuitShares = { 25, 50, 75 };

    public const string QuitPrefix = "good-quits-";

    public static string QuitName(int share) => QuitPrefix + share.ToString(CultureInfo.InvariantCulture);

    /// <summary>Profiles the command line takes (every one but the quitters, which need a length to quit at).</summary>
    public static bool IsKnown(string name) =>
        Array.IndexOf(Names, name) >= 0 || Array.IndexOf(Blind, name) >= 0 || Array.IndexOf(LessonChecks, name) >= 0;

    /// <summary>
    /// A new player of the named profile, seeded; throws for an unknown name. A quitter
    /// ("good-quits-N") stops after <paramref name="quitAfter"/> seconds of each scene.
    /// </summary>
    public static HeadlessPlayer Create(string name, int seed, double quitAfter = double.PositiveInfinity) => name switch
    {
        "idle" => new IdlePlayer(seed),
        "auto" => new AutoPlayer(seed),
        "good" => new GoodPlayer(seed),
        "good-nohold" => new GoodPlayer(seed, holds: false),
        "good-nocross" => new GoodPlayer(seed, crosses: false),
        "sloppy" => new SloppyPlayer(seed),
        "mash" => new MashPlayer(seed, holds: false),
        "mash-hold" => new MashPlayer(seed, holds: true),
        "random" => new RandomPlayer(seed),
        "hold" => new HoldPlayer(seed),
        _ when name.StartsWith(QuitPrefix, StringComparison.Ordinal) => new GoodPlayer(seed, quitAfter: quitAfter, name: name),
        _ => throw new ArgumentException($"no player profile \"{name}\" (one of {string.Join(", ", Names.Concat(Blind))})", nameof(name)),
    };

    /// <summary>The player a run's options ask for: a named profile, else "auto" taps (with the listed holds), else the listed taps and holds.</summary>
    public static HeadlessPlayer For(string profile, TapSchedule taps, HoldSchedule hold, int seed, double quitAfter = double.PositiveInfinity)
    {
        if (profile.Length > 0)
            return Create(profile, seed, quitAfter);
        if (taps.IsAuto)
            return new AutoPlayer(seed, hold);
        return new SchedulePlayer(hold, taps);
    }
}
