namespace GameCore.Scenes;

/// <summary>
/// Planets grow as the campaign goes on. The ship keeps its power-ups after every won level and
/// buys rockets, while a level file is tuned for a new ship: without this, the later levels and
/// every level of a second round would fall in a few seconds. The first level after the
/// tutorials is played as its file says; each level after it gives its planets a little more
/// health and healing, up to a ceiling.
/// </summary>
public static class LevelDifficulty
{
    public const float StepPerLevel = 0.08f;
    public const float MaxFactor = 4f;

    /// <param name="levelsPast">Levels played since the tutorials before this one (0 for the first).</param>
    public static float Factor(int levelsPast) => Math.Clamp(1f + StepPerLevel * levelsPast, 1f, MaxFactor);

    /// <summary>
    /// Scales every planet's maximum health and heal speed alike, so an untouched planet still fills
    /// in the time the file gives it, but shooting one down takes more.
    /// </summary>
    public static void Apply(LevelData level, float factor)
    {
        if (!(factor > 1f))
            return;
        foreach (var planet in level.Planets)
        {
            planet.MaxHealth *= factor;
            planet.HealSpeed *= factor;
        }
    }
}
