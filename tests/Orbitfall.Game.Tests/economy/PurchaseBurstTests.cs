using System.Numerics;
using GameCore.Clicker;

namespace Orbitfall.Game.Tests.Economy;

// A purchase answers with more than a sound: a burst from its button and the price flying off.
public class PurchaseBurstTests
{
    [Fact]
    public void A_purchase_bursts_from_its_button_and_its_price_flies_off_and_fades()
    {
        var t = new GameTestWorld();
        var level = GameTestWorld.Level(new Vector3(0, -5, 0), GameTestWorld.PlanetAt(0, 0));
        level.KeepsProgress = true; // a campaign level: it has the shop
        t.Load(level);
        t.Step();
        var buy = t.Find<NewRocketButton>();
        t.Find<CoinManager>().TakeCoin(500);
        t.Step();
        int price = buy.Price;
        var burst = buy.burst!;
        Assert.False(burst.IsShown);
        Assert.False(burst.price!.SceneObject.ActiveSelf);

        buy.button!.Click();

        Assert.True(burst.IsShown);
        Assert.Equal("-" + price, burst.price.Text);
        float start = burst.price.Rect!.AnchoredPosition.Y;
        t.Step(20);
        Assert.True(burst.price.Rect.AnchoredPosition.Y > start);
        Assert.True(burst.price.Color.A < 1f);
        t.RunSeconds(PurchaseBurst.Seconds);
        Assert.False(burst.IsShown);
        Assert.False(burst.price.SceneObject.ActiveSelf);
        Assert.False(burst.ring!.SceneObject.ActiveSelf);
    }
}
