using GameCore.Scenes;
using GameCore.Upgrades;

namespace GameCore.Records;

/// <summary>The power-ups by the names on their cards, as the statistics count their picks (<see cref="PowerUpCatalog"/>).</summary>
public static class PowerUpKinds
{
    /// <summary>Every kind, in the offer's candidate order.</summary>
    public static readonly string[] Names = PowerUpCatalog.All.Select(e => e.Name).ToArray();

    /// <summary>The kind of a picked power-up; null for one the statistics do not know.</summary>
    public static string? NameOf(UpgradeBase upgrade) => PowerUpCatalog.Of(upgrade)?.Name;
}
