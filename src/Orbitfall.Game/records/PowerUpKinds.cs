using GameCore.Upgrades;

namespace GameCore.Records;

/// <summary>The power-ups by the names on their cards, as the statistics count their picks.</summary>
public static class PowerUpKinds
{
    /// <summary>Every kind, in the offer's candidate order.</summary>
    public static readonly string[] Names =
    {
        "Damage", "Fire rate", "Boost speed", "Rapid fire", "Laser", "Lightning", "Volley", "Freeze", "Mirror",
    };

    /// <summary>The kind of a picked power-up; null for one the statistics do not know.</summary>
    public static string? NameOf(UpgradeBase upgrade) => upgrade switch
    {
        DamageUpgrade => Names[0],
        FireRateUpgrade => Names[1],
        SpeedBoostUpgrade => Names[2],
        TemporaryFireRate => Names[3],
        Laser => Names[4],
        Lightning => Names[5],
        MultiShot => Names[6],
        Stun => Names[7],
        Mirror => Names[8],
        _ => null,
    };
}
