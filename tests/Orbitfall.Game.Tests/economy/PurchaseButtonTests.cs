using GameCore.Clicker;
using Orbitfall.Engine;
using TarnwickGames.Economy;

namespace Orbitfall.Game.Tests.Economy;

/// <summary>A purchase button that counts what it sold and whose further condition the test sets.</summary>
internal sealed class TestPurchaseButton : UIPurchasableBase
{
    public string key = "TestButton";
    public bool allowed = true;
    public int purchases;
    public int overrideAsked;

    protected override string SaveKey => key;

    protected override EconomyData CreateEconomyData() => new LinearEconomyData(50, 50f);

    protected override void OnPurchase() => purchases++;

    protected override bool CanPurchaseOverride()
    {
        overrideAsked++;
        return allowed;
    }
}

/// <summary>Writes down each use, so the test sees it comes before the announcement.</summary>
internal sealed class TestClickerButton : ClickerButton
{
    public readonly List<string> trace = new();

    protected override void Use() => trace.Add("use");

    public Button Button => button!;
}

public class PurchaseButtonTests
{
    [Fact]
    public void A_clicker_button_uses_then_announces_each_click_while_it_is_on()
    {
        using var f = new EconomyFixture();
        f.Scene("clicker", w => w.CreateObject("Clicker").AddComponent<TestClickerButton>());
        var clicker = f.Find<TestClickerButton>();
        clicker.OnClicked += () => clicker.trace.Add("clicked");

        clicker.Button.Click();
        clicker.Button.Click();
        clicker.Enabled = false;
        clicker.Button.Click();

        Assert.Equal(new[] { "use", "clicked", "use", "clicked" }, clicker.trace);
    }

    private static TestPurchaseButton AddButton(World w, string key = "TestButton", bool handleInteractable = true)
    {
        var obj = w.CreateObject(key);
        var button = obj.AddComponent<Button>();
        var price = w.CreateObject("Price", obj.Transform).AddComponent<TextLabel>();
        price.Text = "unset";
        var buy = obj.AddComponent<TestPurchaseButton>();
        buy.key = key;
        buy.button = button;
        buy.priceText = price;
        buy.handleInteractable = handleInteractable;
        return buy;
    }

    private static (EconomyFixture f, TestPurchaseButton buy) Shop(int coins, int purchasesBefore = 0, bool handleInteractable = true)
    {
        var f = new EconomyFixture(s =>
        {
            s.SetInt(CoinManager.CoinKey, coins);
            if (purchasesBefore > 0)
                s.SetInt("TestButton", purchasesBefore);
        });
        f.Scene("shop", w =>
        {
            EconomyFixture.Wallet(w);
            AddButton(w, handleInteractable: handleInteractable);
        });
        return (f, f.Find<TestPurchaseButton>());
    }

    [Fact]
    public void On_the_first_run_the_price_is_the_base_price_and_an_exact_balance_buys()
    {
        var (f, buy) = Shop(coins: 50);
        using var _ = f;
        Assert.Equal("50", buy.priceText!.Text);
        Assert.True(buy.button!.Interactable);

        buy.button.Click();

        Assert.Equal(1, buy.purchases);
        Assert.Equal(0, f.Find<CoinManager>().TotalCoins);
        Assert.Equal(1, f.Store.GetInt("TestButton"));
    }

    [Fact]
    public void The_count_survives_scenes_and_restarts_so_prices_keep_rising()
    {
        var (f, buy) = Shop(coins: 1000);
        using var _ = f;
        buy.button!.Click();
        buy.button.Click();
        f.Scene("next", w => { EconomyFixture.Wallet(w); AddButton(w); });
        f.Find<TestPurchaseButton>().button!.Click();
        Assert.Equal(3, f.Store.GetInt("TestButton"));
        Assert.Equal(1000 - 50 - 100 - 150, f.Find<CoinManager>().TotalCoins);

        f.Restart();
        f.Scene("after restart", w => { EconomyFixture.Wallet(w); AddButton(w); });

        Assert.Equal(200, f.Find<TestPurchaseButton>().Price);
        Assert.Equal("200", f.Find<TestPurchaseButton>().priceText!.Text);
    }

    [Fact]
    public void After_a_purchase_the_button_shows_the_next_price_and_state_at_once()
    {
        // 120 pays 50 and leaves 70, short of the next price of 100.
        var (f, buy) = Shop(coins: 120);
        using var _ = f;

        buy.button!.Click();

        Assert.Equal("100", buy.priceText!.Text);
        Assert.False(buy.button.Interactable);
        buy.button.Interactable = true; // a click that slips through still buys nothing
        buy.button.Click();
        Assert.Equal(1, buy.purchases);
        Assert.Equal(70, f.Find<CoinManager>().TotalCoins);
    }

    [Fact]
    public void The_button_follows_the_balance_as_coins_come_in()
    {
        var (f, buy) = Shop(coins: 49);
        using var _ = f;
        Assert.False(buy.button!.Interactable);

        f.Find<CoinManager>().TakeCoin(1);

        Assert.True(buy.button.Interactable);
    }

    [Fact]
    public void The_further_condition_refuses_and_is_not_asked_while_the_balance_is_short()
    {
        var (f, buy) = Shop(coins: 10);
        using var _ = f;
        buy.allowed = false;
        buy.overrideAsked = 0;
        f.Find<CoinManager>().TakeCoin(10);
        Assert.Equal(0, buy.overrideAsked);

        f.Find<CoinManager>().TakeCoin(40);
        Assert.Equal(1, buy.overrideAsked);
        Assert.False(buy.button!.Interactable);
        buy.button.Interactable = true;
        buy.button.Click();

        Assert.Equal(0, buy.purchases);
        Assert.Equal(60, f.Find<CoinManager>().TotalCoins);
        Assert.False(f.Store.HasKey("TestButton"));
    }

    [Fact]
    public void Without_handling_the_label_is_never_written_and_a_click_without_coins_buys_nothing()
    {
        var (f, buy) = Shop(coins: 30, handleInteractable: false);
        using var _ = f;
        f.Find<CoinManager>().TakeCoin(5);

        Assert.Equal("unset", buy.priceText!.Text);
        Assert.True(buy.button!.Interactable);
        buy.button.Click();
        Assert.Equal(0, buy.purchases);
        Assert.Equal(35, f.Find<CoinManager>().TotalCoins);

        f.Find<CoinManager>().TakeCoin(15);
        buy.button.Click();
        Assert.Equal(1, buy.purchases);
        Assert.Equal("unset", buy.priceText.Text);
    }

    [Fact]
    public void Buttons_with_different_keys_keep_separate_counts()
    {
        using var f = new EconomyFixture(s => s.SetInt(CoinManager.CoinKey, 1000));
        f.Scene("shop", w =>
        {
            EconomyFixture.Wallet(w);
            AddButton(w, "Left");
            AddButton(w, "Right");
        });
        var buttons = new List<TestPurchaseButton>();
        f.World.FindObjectsOfType(buttons);

        buttons[0].button!.Click();
        buttons[0].button!.Click();
        buttons[1].button!.Click();

        Assert.Equal(2, f.Store.GetInt("Left"));
        Assert.Equal(1, f.Store.GetInt("Right"));
        Assert.Equal(150, buttons[0].Price);
        Assert.Equal(100, buttons[1].Price);
    }

    [Fact]
    public void A_scene_without_a_wallet_logs_once_and_sells_nothing()
    {
        using var f = new EconomyFixture();
        f.Scene("no wallet", w => AddButton(w));
        f.Step(3);
        var buy = f.Find<TestPurchaseButton>();
        buy.button!.Interactable = true;
        buy.button.Click();

        Assert.Equal(new[] { (LogLevel.Error, UIPurchasableBase.MissingCoinManagerError) }, f.Log.Entries);
        Assert.Equal(0, buy.purchases);
    }
}
