namespace GameCore.Records;

/// <summary>
/// The stars a level gives: one for winning it, one for winning it with no planet ever fuller than
/// <see cref="CloseCallFill"/> of what would burst it, one for winning it within its par. A level
/// whose file gives no par has two to win.
/// </summary>
public static class LevelStars
{
    /// <summary>
    /// The fullest a planet may get for the close-call star, as a share of its maximum. Taken from
    /// the balance report: the good player stays under it on about half of its runs, the sloppy one
    /// on few.
    /// </summary>
    public const float CloseCallFill = 0.65f;

    /// <summary>The most stars a level with that par can give.</summary>
    public static int Most(float par) => par > 0f ? 3 : 2;

    /// <summary>The stars of one try: 0 when it was lost.</summary>
    public static int Count(bool won, float peakFill, double seconds, float par)
    {
        if (!won)
            return 0;
        int stars = 1;
        if (KeptClear(peakFill))
            stars++;
        if (BeatPar(seconds, par))
            stars++;
        return stars;
    }

    /// <summary>No planet got past the close-call line (a NaN counts as past it).</summary>
    public static bool KeptClear(float peakFill) => peakFill <= CloseCallFill;

    /// <summary>Within the par; never without one, nor for a time that is no time.</summary>
    public static bool BeatPar(double seconds, float par) => par > 0f && seconds >= 0 && seconds <= par;
}
