using GameCore.Player;

namespace GameCore.Scenes;

/// <summary>What a new player starts with.</summary>
public static class GameDefaults
{
    public const int Damage = 1;
    public const float FireRate = 3f;
    public const float BoostedSpeed = 24f;

    public static void ApplyStartingStats(PlayerStats stats)
    {
        stats.Damage = Damage;
        stats.BaseFireRate = FireRate;
        stats.FireRate = FireRate;
        stats.BoostedSpeed = BoostedSpeed;
        stats.IsShootable = true;
    }
}
