namespace TarnwickGames.Economy;

/// <summary>The base price plus a fixed step for every purchase made.</summary>
public sealed class LinearEconomyData : EconomyData
{
    private readonly int _basePrice;
    private readonly float _priceIncrease;

    public LinearEconomyData(int baseBasePrice, float priceIncrease)
    {
        _basePrice = baseBasePrice;
        _priceIncrease = priceIncrease;
    }

    public override int GetPrice() => RoundPrice(_priceIncrease * PurchaseCount + _basePrice);
}
