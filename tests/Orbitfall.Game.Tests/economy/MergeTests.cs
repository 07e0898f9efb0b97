using System.Numerics;
using GameCore.Clicker;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.Economy;

public class MergeTests
{
    private static (FleetFixture f, MergeButton merge) Fleet(int coins, params int[] levels)
    {
        var f = new FleetFixture(coins, levels.ToList());
        f.Load();
        // Hits pay nothing here, so the balance shows only what the buttons took.
        f.T.Find<CoinUser>().coinPerShot = 0;
        return (f, f.T.Find<MergeButton>());
    }

    private static void Press(FleetFixture f, MergeButton merge)
    {
        merge.button!.Click();
        f.T.RunSeconds(MergeButton.FlySeconds + 0.05);
    }

    [Theory]
    [InlineData(new[] { 1, 1 }, new[] { 2 }, 1)]
    [InlineData(new[] { 1, 2, 1 }, new[] { 2, 2 }, 1)]
    [InlineData(new[] { 2, 1, 1 }, new[] { 2, 2 }, 1)]
    [InlineData(new[] { 1, 2, 2, 1 }, new[] { 2, 2, 2 }, 1)]
    [InlineData(new[] { 3, 2, 3 }, new[] { 4, 2 }, 3)]
    public void The_earliest_rocket_with_a_partner_merges_with_its_earliest_partner(int[] before, int[] after, int mergedLevel)
    {
        var (f, merge) = Fleet(1000, before);
        using var _ = f;
        var merged = new List<int>();
        merge.OnMerge += merged.Add;
        var untouched = f.Holder.Rockets.Where(r => r.Level != mergedLevel).ToList();

        Press(f, merge);

        Assert.Equal(after, f.Levels());
        Assert.Equal(new[] { mergedLevel }, merged);
        Assert.Equal(950, f.T.Find<CoinManager>().TotalCoins);
        // The rockets of other levels are the same objects, now with the new one among them.
        Assert.All(untouched, r => Assert.Contains(r, f.Holder.Rockets));
    }

    [Fact]
    public void The_partner_flies_into_the_kept_rocket_and_the_new_one_grows_in_its_place()
    {
        var (f, merge) = Fleet(1000, 2, 1, 1);
        using var _ = f;
        f.T.RunSeconds(1); // the fleet has spread to its slots
        var kept = f.Holder.Rockets[1];
        var flying = f.Holder.Rockets[2];
        var start = kept.Transform.Position;
        float apart = Vector3.Distance(flying.Transform.Position, start);
        (Vector3 position, Quaternion rotation, Vector3 keptPosition, Quaternion keptRotation) atMerge = default;
        merge.OnMerge += _ =>
        {
            var born = f.Holder.Rockets[1].Transform;
            atMerge = (born.Position, born.Rotation, kept.Transform.Position, kept.Transform.Rotation);
        };

        merge.button!.Click();
        f.T.RunSeconds(MergeButton.FlySeconds / 2);
        // Both still fly in the fleet while the partner closes in on where the kept one was.
        Assert.Equal(3, f.Holder.Rockets.Count);
        Assert.InRange(Vector3.Distance(flying.Transform.Position, start), 0.01f, apart * 0.5f);
        f.T.RunSeconds(MergeButton.FlySeconds / 2 + 0.02);

        Assert.False(kept.IsAlive());
        Assert.False(flying.IsAlive());
        var born = f.Holder.Rockets[1];
        Assert.Equal(2, born.Level);
        Assert.Equal(atMerge.keptPosition, atMerge.position);
        Assert.Equal(atMerge.keptRotation, atMerge.rotation);
        Assert.InRange(born.Transform.LocalScale.X, 0f, 0.3f);
        f.T.RunSeconds(0.5);
        Assert.Equal(Vector3.One, born.Transform.LocalScale);
    }

    [Theory]
    [InlineData(new[] { 4, 4 })]
    [InlineData(new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 1 })]
    [InlineData(new int[0])]
    public void Without_a_pair_below_the_top_level_the_button_is_refused(int[] levels)
    {
        var (f, merge) = Fleet(1000, levels);
        using var _ = f;
        f.T.Find<CoinManager>().TakeCoin(0);
        Assert.False(merge.button!.Interactable);

        merge.button.Interactable = true;
        Press(f, merge);

        Assert.Equal(levels, f.Levels());
        Assert.Equal(1000, f.T.Find<CoinManager>().TotalCoins);
    }

    [Fact]
    public void A_second_press_during_a_merge_does_not_pay_for_the_same_pair_again()
    {
        var (f, merge) = Fleet(1000, 1, 1, 2, 2);
        using var _ = f;
        var wallet = f.T.Find<CoinManager>();

        merge.button!.Click();      // the level-1 pair, 50
        merge.button.Click();       // the level-2 pair, 100
        merge.button.Click();       // nothing left to merge until they land
        f.T.RunSeconds(MergeButton.FlySeconds + 0.05);

        Assert.Equal(new[] { 2, 3 }, f.Levels());
        Assert.Equal(1000 - 150, wallet.TotalCoins);
        Assert.Equal(2, f.T.World.Preferences!.GetInt(MergeButton.Key));

        Press(f, merge);            // the new 2 and... the 3 has no partner: refused
        Assert.Equal(new[] { 2, 3 }, f.Levels());
    }

    [Fact]
    public void A_merge_frees_a_slot_for_a_rocket_bought_at_the_risen_price()
    {
        var (f, merge) = Fleet(1000, 1, 1, 1, 1);
        using var _ = f;
        var buy = f.BuyButton;
        Assert.False(buy.button!.Interactable);

        Press(f, merge);
        f.T.Find<CoinManager>().TakeCoin(0);

        Assert.True(buy.button.Interactable);
        buy.button.Click();
        Assert.Equal(new[] { 2, 1, 1, 1 }, f.Levels());
        Assert.Equal("100", merge.priceText!.Text);
    }

    [Fact]
    public void The_buttons_follow_the_fleet_without_waiting_for_a_hit()
    {
        var (f, merge) = Fleet(1000, 1, 2);
        using var _ = f;
        Assert.False(merge.button!.Interactable);

        f.BuyButton.button!.Click();       // a second level-1 rocket: a pair
        Assert.True(merge.button.Interactable);

        Press(f, merge);                   // [2, 2] is a pair too
        Assert.True(merge.button.Interactable);
        Press(f, merge);                   // [3]: nothing left
        Assert.False(merge.button.Interactable);
        Assert.Equal(new[] { 3 }, f.Levels());
    }
}
