using System.Numerics;
using GameCore.Clicker;
using Orbitfall.Engine;
using TarnwickGames.Events;

namespace Orbitfall.Game.Tests.Economy;

public class CoinWalletTests
{
    [Fact]
    public void On_the_first_run_the_balance_is_0_and_the_label_shows_it()
    {
        using var f = new EconomyFixture();
        f.Scene("coins", w => EconomyFixture.Wallet(w));

        Assert.Equal(0, f.Find<CoinManager>().TotalCoins);
        Assert.Equal("0", f.Find<CoinText>().coinText!.Text);
        Assert.False(f.Store.HasKey(CoinManager.CoinKey));
    }

    [Theory]
    [InlineData(120, 120, true, 0)]
    [InlineData(120, 50, true, 70)]
    [InlineData(120, 121, false, 120)]
    [InlineData(0, 1, false, 0)]
    public void Spending_needs_a_balance_of_at_least_the_amount(int balance, int amount, bool paid, int left)
    {
        using var f = new EconomyFixture(s => s.SetInt(CoinManager.CoinKey, balance));
        f.Scene("coins", w => EconomyFixture.Wallet(w));
        var wallet = f.Find<CoinManager>();
        int spends = 0, takes = 0;
        wallet.OnMoneySpend += () => spends++;
        wallet.OnMoneyTaken += () => takes++;

        Assert.Equal(paid, wallet.SpendCoin(amount));

        Assert.Equal(left, wallet.TotalCoins);
        Assert.Equal(left, f.Store.GetInt(CoinManager.CoinKey));
        Assert.Equal(paid ? 1 : 0, spends);
        Assert.Equal(0, takes);
        Assert.Equal(left.ToString(), f.Find<CoinText>().coinText!.Text);
    }

    [Fact]
    public void Taking_nothing_still_announces_and_stores_the_balance()
    {
        using var f = new EconomyFixture();
        f.Scene("coins", w => EconomyFixture.Wallet(w));
        var wallet = f.Find<CoinManager>();
        int takes = 0;
        wallet.OnMoneyTaken += () => takes++;

        wallet.TakeCoin(0);

        Assert.Equal(1, takes);
        Assert.True(f.Store.HasKey(CoinManager.CoinKey));
        Assert.Equal(0, f.Store.GetInt(CoinManager.CoinKey));
    }

    [Fact]
    public void Coins_outlive_the_scene_and_a_restart()
    {
        using var f = new EconomyFixture();
        f.Scene("one", w => EconomyFixture.Wallet(w));
        f.Find<CoinManager>().TakeCoin(30);
        f.Scene("two", w => EconomyFixture.Wallet(w));
        Assert.Equal(30, f.Find<CoinManager>().TotalCoins);
        f.Find<CoinManager>().TakeCoin(12);

        f.Restart();
        f.Scene("three", w => EconomyFixture.Wallet(w));

        Assert.Equal(42, f.Find<CoinManager>().TotalCoins);
        Assert.Equal("42", f.Find<CoinText>().coinText!.Text);
    }

    [Fact]
    public void A_negative_balance_shows_with_a_minus_sign_and_digits_only()
    {
        using var f = new EconomyFixture(s => s.SetInt(CoinManager.CoinKey, 1234567));
        f.Scene("coins", w => EconomyFixture.Wallet(w));
        var label = f.Find<CoinText>().coinText!;
        Assert.Equal("1234567", label.Text);

        // What the designer's spend aid leaves after overspending.
        f.Find<CoinManager>().TakeCoin(-1234572);

        Assert.Equal("-5", label.Text);
    }

    // Only a hand-edited file holds one: a wallet that began below zero could never buy again.
    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_negative_saved_balance_reads_as_0_with_one_warning(int saved)
    {
        using var f = new EconomyFixture(s => s.SetInt(CoinManager.CoinKey, saved));
        f.Scene("coins", w => EconomyFixture.Wallet(w));

        Assert.Equal(0, f.Find<CoinManager>().TotalCoins);
        Assert.Equal("0", f.Find<CoinText>().coinText!.Text);
        Assert.Single(f.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("coin balance", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_hit_on_the_channel_pays_the_same_while_the_payer_is_on()
    {
        using var f = new EconomyFixture();
        var channel = new OnShotEvent();
        f.Scene("coins", w =>
        {
            EconomyFixture.Wallet(w);
            var user = w.CreateObject("Coin User").AddComponent<CoinUser>();
            user._onShotEvent = channel;
            user.coinPerShot = 3;
        });
        var label = f.Find<CoinText>().coinText!;

        channel.Raise(new OnShotEventArgs(Vector3.Zero, 1));
        channel.Raise(new OnShotEventArgs(new Vector3(4, 2, 0), 250));
        Assert.Equal(6, f.Find<CoinManager>().TotalCoins);
        Assert.Equal("6", label.Text);

        f.Find<CoinUser>().SceneObject.SetActive(false);
        channel.Raise(new OnShotEventArgs(Vector3.Zero, 1));
        Assert.Equal(6, f.Find<CoinManager>().TotalCoins);
    }
}
