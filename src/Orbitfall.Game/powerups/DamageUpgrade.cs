using GameCore.Player;

namespace GameCore.Upgrades;

/// <summary>Raises the ship's damage for good by the whole part of <see cref="UpgradeBaseWithText.amount"/>.</summary>
public sealed class DamageUpgrade : UpgradeBaseWithText
{
    public PlayerStats? playerStats;

    protected override float fromValue => playerStats?.damage ?? 0f;

    public override void UseUpgrade()
    {
        if (playerStats is not null)
            playerStats.damage += (int)amount;
    }
}
