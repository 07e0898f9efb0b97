namespace TarnwickGames.Economy;

/// <summary>The same price for every purchase.</summary>
public sealed class FixedEconomyData : EconomyData
{
    private readonly int _price;

    public FixedEconomyData(int price) => _price = price;

    public override int GetPrice() => _price;
}
