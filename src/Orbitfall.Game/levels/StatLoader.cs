using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.SaveSystem;

namespace GameCore;

/// <summary>
/// Copies the ship's stats out of the save record before a level's first frame and back into it
/// when the level is won, so what a level changes survives only a win.
/// </summary>
public sealed class StatLoader : Component
{
    public PlayerStats? playerStats;

    protected override void OnActivate() => GameManager.OnLevelSuccess += Save;

    protected override void OnDeactivate() => GameManager.OnLevelSuccess -= Save;

    protected override void OnStart()
    {
        Load();
        // Also ends any temporary fire-rate change carried over in the shared stats.
        if (playerStats is not null)
            playerStats.FireRate = playerStats.BaseFireRate;
    }

    public void Load()
    {
        if (playerStats is null)
            return;
        ref var data = ref SaveManager.SavedData.playerData;
        playerStats.Damage = data.damage;
        playerStats.BaseFireRate = data.fireRate;
        playerStats.BoostedSpeed = data.boostedSpeed;
    }

    public void Save()
    {
        if (playerStats is null)
            return;
        ref var data = ref SaveManager.SavedData.playerData;
        data.damage = playerStats.Damage;
        data.fireRate = playerStats.BaseFireRate;
        data.boostedSpeed = playerStats.BoostedSpeed;
    }
}
