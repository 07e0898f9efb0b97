using GameCore.Player;

namespace GameCore.Upgrades;

/// <summary>Raises the ship's fire rate for good; the saved base rate follows.</summary>
public sealed class FireRateUpgrade : UpgradeBaseWithText
{
    public PlayerStats? playerStats;

    protected override float fromValue => playerStats?.fireRate ?? 0f;

    public override void UseUpgrade()
    {
        if (playerStats is null)
            return;
        float rate = playerStats.fireRate + amount;
        playerStats.fireRate = rate;
        playerStats.BaseFireRate = rate;
    }
}
