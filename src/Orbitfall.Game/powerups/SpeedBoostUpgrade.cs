using GameCore.Player;

namespace GameCore.Upgrades;

/// <summary>Raises the speed the ship reaches while the pointer is held.</summary>
public sealed class SpeedBoostUpgrade : UpgradeBaseWithText
{
    public PlayerStats? playerStats;

    protected override float fromValue => playerStats?.boostedSpeed ?? 0f;

    public override void UseUpgrade()
    {
        if (playerStats is not null)
            playerStats.boostedSpeed += amount;
    }
}
