using Orbitfall.Engine;
using TarnwickGames.Economy;

namespace Orbitfall.Game.Tests.Economy;

public class PriceRuleTests
{
    private static int PriceAfter(EconomyData rule, int purchases)
    {
        rule.PurchaseCount = purchases;
        return rule.GetPrice();
    }

    // Halfway values go to the even neighbour: 12.5 -> 12, 17.5 -> 18, 22.5 -> 22, 337.5 -> 338.
    [Theory]
    [InlineData("linear", 50, 50f, new[] { 50, 100, 150, 200, 250, 300 })]
    [InlineData("linear", 10, 2.5f, new[] { 10, 12, 15, 18, 20, 22 })]
    [InlineData("linear", -5, -0.5f, new[] { -5, -6, -6, -6, -7, -8 })]
    [InlineData("exponential", 100, 1.5f, new[] { 100, 150, 225, 338, 506, 759 })]
    [InlineData("exponential", 7, 0f, new[] { 7, 0, 0, 0, 0, 0 })]
    [InlineData("fixed", 40, 0f, new[] { 40, 40, 40, 40, 40, 40 })]
    public void Prices_follow_the_rule_for_each_purchase_count(string kind, int basePrice, float step, int[] expected)
    {
        EconomyData rule = kind switch
        {
            "linear" => new LinearEconomyData(basePrice, step),
            "exponential" => new ExponentialEconomyData(basePrice, step),
            _ => new FixedEconomyData(basePrice),
        };
        for (int n = 0; n < expected.Length; n++)
            Assert.Equal(expected[n], PriceAfter(rule, n));
    }

    [Fact]
    public void A_purchase_moves_the_price_on_and_asking_twice_does_not()
    {
        var rule = new LinearEconomyData(50, 50f);
        Assert.Equal(50, rule.GetPrice());
        Assert.Equal(50, rule.GetPrice());
        rule.IncreasePurchasedCount();
        rule.IncreasePurchasedCount();
        Assert.Equal(2, rule.PurchaseCount);
        Assert.Equal(150, rule.GetPrice());
        Assert.Equal(150, rule.GetPrice());
    }

    [Theory]
    [InlineData(0f, 0f, 3, 80)]      // a curve that is 0 everywhere keeps the base price
    [InlineData(1f, 1f, 3, 160)]     // a curve at 1 doubles it
    [InlineData(0f, 2f, 0, 80)]      // read at time 0 before any purchase
    [InlineData(0f, 2f, 2, 160)]     // 0.25 per purchase: time 0.5, value 1
    public void The_curve_rule_adds_the_scaled_curve_to_the_base_price(float v0, float v1, int purchases, int expected)
    {
        var curve = AnimationCurve.Linear(0f, v0, 1f, v1);
        Assert.Equal(expected, PriceAfter(new CustomEconomyData(80, curve, 0.25f), purchases));
    }

    [Theory]
    [InlineData("linear", 2_000_000_000, 1_000_000_000f, 5)]
    [InlineData("exponential", 1_000_000, 10f, 40)]
    [InlineData("curve", 2_000_000_000, 1f, 1)]
    public void A_price_past_the_integer_range_is_never_payable_rather_than_wrapping(string kind, int basePrice, float step, int purchases)
    {
        EconomyData rule = kind switch
        {
            "linear" => new LinearEconomyData(basePrice, step),
            "exponential" => new ExponentialEconomyData(basePrice, step),
            _ => new CustomEconomyData(basePrice, AnimationCurve.Constant(step), 1f),
        };
        Assert.Equal(int.MaxValue, PriceAfter(rule, purchases));
    }
}
