using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.Progression;

/// <summary>
/// The ship's experience and level in the scene being played: every hit of a player's bullet adds
/// experience, and reaching the current requirement levels up. Nothing of it is saved.
/// </summary>
public sealed class LevelUser : Component
{
    public LevelRequirements? levelRequirements;
    public int gainedExperiencePerDamage = 1;

    /// <summary>Experience gathered since the last level-up.</summary>
    public int Experience { get; private set; }

    /// <summary>Level-ups so far in this scene; the player sees Level + 1.</summary>
    public int Level { get; private set; }

    /// <summary>Raised after every gain, after a level-up the gain caused.</summary>
    public event Action? OnExpGained;

    /// <summary>Raised at every level-up, before the gain that caused it is reported.</summary>
    public event Action? OnLevelUp;

    protected override void OnActivate() => Bullet.OnPlayerShot += AddExperience;

    protected override void OnDeactivate() => Bullet.OnPlayerShot -= AddExperience;

    public void AddExperience()
    {
        Experience += gainedExperiencePerDamage;
        CheckLevelUp();
        OnExpGained?.Invoke();
    }

    // One level-up at most per gain; the surplus is dropped.
    private void CheckLevelUp()
    {
        if (levelRequirements is null || !levelRequirements.TryGetRequirement(Level, out int requirement))
            return;
        if (Experience < requirement)
            return;
        Experience = 0;
        Level++;
        OnLevelUp?.Invoke();
    }
}
