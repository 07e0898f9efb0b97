using GameCore.Player;
using TarnwickGames.SaveSystem;

namespace GameCore.Scenes;

/// <summary>What a new player starts with.</summary>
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

    public static void ApplyStartingStats(PlayerStats stats)
    {
        stats.Damage = Damage;
        stats.BaseFireRate = FireRate;
        stats.FireRate = FireRate;
        stats.BoostedSpeed = BoostedSpeed;
        stats.IsShootable = true;
    }
}
