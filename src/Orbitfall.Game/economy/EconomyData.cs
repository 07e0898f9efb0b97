namespace TarnwickGames.Economy;

/// <summary>A price rule: turns the number of purchases already made into the price of the next one.</summary>
public abstract class EconomyData
{
    /// <summary>Purchases made so far; the owner restores and stores it.</summary>
    public int PurchaseCount;

    /// <summary>The price of the next purchase. No side effects.</summary>
    public abstract int GetPrice();

    public void IncreasePurchasedCount() => PurchaseCount++;

    /// <summary>
    /// Nearest integer, halves to the even neighbour. A price past the integer range (or not a number)
    /// becomes the largest integer, so it can never be paid, rather than wrapping round to a cheap one.
    /// </summary>
    protected static int RoundPrice(float value)
    {
        float rounded = MathF.Round(value, MidpointRounding.ToEven);
        if (float.IsNaN(rounded) || rounded >= 2147483648f)
            return int.MaxValue;
        if (rounded < -2147483648f)
            return int.MinValue;
        return (int)rounded;
    }
}
