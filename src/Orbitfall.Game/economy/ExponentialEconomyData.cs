namespace TarnwickGames.Economy;

/// <summary>The base price times a power of the purchase count: the first purchase costs the base price.</summary>
public sealed class ExponentialEconomyData : EconomyData
{
    private readonly int _basePrice;
    private readonly float _powerOfPurchase;

    public ExponentialEconomyData(int baseBasePrice, float powerOfPurchase)
    {
        _basePrice = baseBasePrice;
        _powerOfPurchase = powerOfPurchase;
    }

    public override int GetPrice() => RoundPrice(MathF.Pow(_powerOfPurchase, PurchaseCount) * _basePrice);
}
