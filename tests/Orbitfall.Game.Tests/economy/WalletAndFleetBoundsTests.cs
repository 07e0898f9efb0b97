using GameCore.Clicker;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.Economy;

/// <summary>Balances and fleets at and past the ends of what they can hold.</summary>
public class WalletAndFleetBoundsTests
{
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 5, int.MaxValue)]
    [InlineData(100, -300, -200)]
    public void Taking_coins_saturates_at_the_top_of_the_range_and_the_store_keeps_it(int balance, int amount, int after)
    {
        using var f = new EconomyFixture(s => s.SetInt(CoinManager.CoinKey, balance));
        f.Scene("coins", w => EconomyFixture.Wallet(w));
        var wallet = f.Find<CoinManager>();

        wallet.TakeCoin(amount);
        wallet.TakeCoin(amount > 0 ? 1 : 0);

        Assert.Equal(after, wallet.TotalCoins);
        Assert.Equal(after, f.Store.GetInt(CoinManager.CoinKey));
    }

    [Fact]
    public void Spending_a_negative_amount_from_the_top_saturates_instead_of_wrapping()
    {
        using var f = new EconomyFixture(s => s.SetInt(CoinManager.CoinKey, int.MaxValue - 1));
        f.Scene("coins", w => EconomyFixture.Wallet(w));
        var wallet = f.Find<CoinManager>();

        Assert.True(wallet.SpendCoin(-10));

        Assert.Equal(int.MaxValue, wallet.TotalCoins);
    }

    [Fact]
    public void A_balance_below_zero_in_the_file_is_taken_as_zero_with_a_warning()
    {
        using var f = new EconomyFixture(s => s.SetInt(CoinManager.CoinKey, -40));
        f.Scene("coins", w => EconomyFixture.Wallet(w));

        Assert.Equal(0, f.Find<CoinManager>().TotalCoins);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("-40"));
    }

    // A save with far more rockets than the fleet holds: the first ones come back, the rest are
    // dropped with one line, and levels play on without a stream of errors.
    [Theory]
    [InlineData(50)]
    [InlineData(200_000)]
    public void A_saved_fleet_larger_than_the_fleet_holds_keeps_its_first_rockets_with_one_warning(int count)
    {
        var saved = Enumerable.Range(0, count).Select(i => i % 3 + 1).ToList();
        using var f = new FleetFixture(savedFleet: saved);
        f.Load();
        f.T.Step(120);

        int max = f.Holder.maxCount;
        Assert.Equal(saved.Take(max), f.Levels());
        var warning = Assert.Single(f.T.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains($"{count - max} rocket(s) more", warning.Message);
        Assert.DoesNotContain(f.T.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Levels_without_a_template_in_a_huge_list_are_counted_in_a_few_lines()
    {
        var saved = Enumerable.Repeat(99, 10_000).Append(1).ToList();
        using var f = new FleetFixture(savedFleet: saved);
        f.Load();

        Assert.Equal(new[] { 1 }, f.Levels());
        Assert.InRange(f.T.Log.Entries.Count(e => e.Level == LogLevel.Warning), 2, 6);
        Assert.Contains(f.T.Log.Entries, e => e.Message.Contains("9995 more"));
    }
}
