namespace TarnwickGames.LevelSystem;

/// <summary>The experience each level-up takes. Lives for the whole run, shared by every scene.</summary>
public sealed class LevelRequirements
{
    public const string MenuName = "Level System/Level Requirements";
    public const string DefaultName = "Level Requirements";

    /// <summary>Element k: the experience needed to level up from level k (the first level is k = 0).</summary>
    public int[] ExperienceRequirements = Array.Empty<int>();

    /// <summary>
    /// The experience needed to level up from <paramref name="level"/>. Past the last element the last
    /// one repeats, so a long scene keeps levelling up; false when there are no requirements at all.
    /// </summary>
    public bool TryGetRequirement(int level, out int requirement)
    {
        var list = ExperienceRequirements;
        if (list is null || list.Length == 0)
        {
            requirement = 0;
            return false;
        }
        requirement = list[Math.Clamp(level, 0, list.Length - 1)];
        return true;
    }
}
