using Orbitfall.Engine;

namespace TarnwickGames.Economy;

/// <summary>
/// The base price plus the base price scaled by a curve: a curve at 0 leaves the base price, a curve
/// at 1 doubles it. The curve is read at a time that grows with every purchase.
/// </summary>
public sealed class CustomEconomyData : EconomyData
{
    private readonly int _basePrice;
    private readonly AnimationCurve _curve;
    private readonly float _timeIncreasePerPurchase;

    public CustomEconomyData(int baseBasePrice, AnimationCurve curve, float timeIncreasePerPurchase)
    {
        _basePrice = baseBasePrice;
        _curve = curve;
        _timeIncreasePerPurchase = timeIncreasePerPurchase;
    }

    public override int GetPrice()
    {
        int extra = RoundPrice(_curve.Evaluate(_timeIncreasePerPurchase * PurchaseCount) * _basePrice);
        long sum = (long)_basePrice + extra;
        return extra == int.MaxValue || sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
