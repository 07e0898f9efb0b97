using GameCore.Player;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Tuning;

/// <summary>What a new player starts with, and what play pays: coins per hit, experience per level-up.</summary>
public static class GameDefaults
{
    public const int Damage = 1;
    public const float FireRate = 3f;
    public const float BoostedSpeed = 24f;

    /// <summary>The level number of the first level; tutorials count.</summary>
    public const int FirstLevelNumber = 1;

    /// <summary>The save record of a player who has not played yet. A new list each call: the store takes it over.</summary>
    public static SavedData NewPlayerSave() => new()
    {
        uiLevelIndex = FirstLevelNumber,
        currentLevelIndex = 0,
        playerData = new PlayerData(Damage, FireRate, BoostedSpeed),
        menuData = new MenuData(soundEnabled: true, hapticEnabled: true),
        uiData = new UIData(unlockedLevel: 0),
        childRockets = new List<int>(),
    };

    /// <summary>Coins a player's hit earns.</summary>
    public const int CoinPerShot = 1;

    /// <summary>The experience of each level-up: about ten seconds of a new ship's fire at the start, slower later.</summary>
    public static LevelRequirements CreateRequirements() => new()
    {
        ExperienceRequirements = new[] { 30, 50, 75, 100, 130, 160, 200, 240, 280, 320 },
    };

    public static void ApplyStartingStats(PlayerStats stats)
    {
        stats.Damage = Damage;
        stats.BaseFireRate = FireRate;
        stats.FireRate = FireRate;
        stats.BoostedSpeed = BoostedSpeed;
        stats.IsShootable = true;
    }
}
