using GameCore.Player;

namespace GameCore.Replays;

/// <summary>The ship's numbers as a replay keeps them: the stats asset outlives levels, so a level's start holds them.</summary>
public struct ShipSnapshot
{
    public int Damage;
    public float FireRate;
    public float BaseFireRate;
    public float BoostedSpeed;
    public bool Shootable;

    public static ShipSnapshot Of(PlayerStats stats) => new()
    {
        Damage = stats.Damage,
        FireRate = stats.FireRate,
        BaseFireRate = stats.BaseFireRate,
        BoostedSpeed = stats.BoostedSpeed,
        Shootable = stats.IsShootable,
    };

    public readonly void ApplyTo(PlayerStats stats)
    {
        stats.Damage = Damage;
        stats.FireRate = FireRate;
        stats.BaseFireRate = BaseFireRate;
        stats.BoostedSpeed = BoostedSpeed;
        stats.IsShootable = Shootable;
    }
}
