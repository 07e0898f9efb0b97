using System.Numerics;
using GameCore;
using GameCore.Clicker;
using GameCore.LevelFiles;
using GameCore.Player;
using GameCore.Scenes;
using GameCore.Tests.Levels;
using GameCore.Tuning;
using Orbitfall.Engine;
using TarnwickGames.SaveSystem;

namespace Orbitfall.Game.Tests.Economy;

/// <summary>
/// A campaign level scene (save controller, wallet, fleet, buy button) on one planet that neither
/// heals nor fills, with the save store and the preference store in a fresh folder.
/// </summary>
internal sealed class FleetFixture : IDisposable
{
    private readonly SaveStoreSandbox _save = new();

    public FleetFixture(int coins = 0, List<int>? savedFleet = null, int? unlockedLevel = null)
    {
        if (savedFleet is not null || unlockedLevel is not null)
        {
            var record = GameDefaults.NewPlayerSave();
            record.childRockets = savedFleet ?? new List<int>();
            record.uiData.unlockedLevel = unlockedLevel ?? record.uiData.unlockedLevel;
            _save.WriteFile(_save.SavePath, record);
        }
        T = new GameTestWorld();
        _save.Configure();
        T.World.Preferences = new PreferenceStore(Path.Combine(_save.Folder.Path, "preferences.json"), T.Log);
        T.World.Preferences.SetInt(CoinManager.CoinKey, coins);
    }

    public GameTestWorld T { get; }
    public MemoryLog SaveLog => _save.Log;

    public static LevelData Level(string file = "fleet.json")
    {
        var planet = GameTestWorld.PlanetAt(0, 0, radius: 5f, segments: 30);
        planet.MaxHealth = 100000f;
        planet.HealSpeed = 0f;
        var level = GameTestWorld.Level(new Vector3(0, 5, 0), planet);
        level.File = file;
        level.KeepsProgress = true;
        return level;
    }

    /// <summary>Loads the level and runs its first frame, at whose end the saved fleet comes back.</summary>
    public void Load(string file = "fleet.json")
    {
        T.Load(Level(file));
        T.Step();
    }

    public RocketHolder Holder => T.Find<RocketHolder>();
    public OrbitalMovement Ship => T.Find<PlayerMono>().OrbitalMovement!;
    public NewRocketButton BuyButton => T.Find<NewRocketButton>();
    public List<int> Levels() => Holder.Rockets.Select(r => r.Level).ToList();

    /// <summary>The ship's orbit position; its index sits one past the end for a frame after a wrap.</summary>
    public Vector3 ShipSpot()
    {
        var positions = Ship.CurrentPlanet!.GetOrbitPositions();
        return positions[(Ship.Index % positions.Length + positions.Length) % positions.Length];
    }

    public void Dispose() => _save.Dispose();
}

public class RocketTests
{
    [Theory]
    [InlineData(true, 10, new[] { 7 })]
    [InlineData(false, 10, new[] { 13 })]
    [InlineData(true, 1, new[] { 28 })]
    [InlineData(false, 28, new[] { 1 })]
    [InlineData(true, 10, new[] { 7, 4, 1, 28 })]
    [InlineData(false, 20, new[] { 23, 26, 29, 2 })]
    public void Each_rocket_keeps_its_slot_behind_the_ship_folded_onto_the_orbit(bool clockwise, int shipIndex, int[] expected)
    {
        using var f = new FleetFixture(savedFleet: Enumerable.Repeat(1, expected.Length).ToList());
        f.Load();
        var ship = f.Ship;
        ship.ChangeMovement(ship.CurrentPlanet!, shipIndex, clockwise, passingBridge: false);

        f.Holder.OnUpdate(0f);

        Assert.Equal(expected, f.Holder.Rockets.Select(r => r.Index).ToArray());
        Assert.All(f.Holder.Rockets, r =>
        {
            Assert.Same(ship.CurrentPlanet, r.CurrentPlanet);
            Assert.Equal(clockwise, r.Clockwise);
        });
    }

    [Fact]
    public void During_a_crossing_every_rocket_heads_for_the_ship_and_the_farther_ones_fly_faster()
    {
        using var f = new FleetFixture(savedFleet: new List<int> { 1, 2, 1, 3 });
        f.Load();
        var ship = f.Ship;
        float b = ship.BridgeSpeedMultiplier;
        ship.ChangeMovement(ship.CurrentPlanet!, 12, clockwise: true, passingBridge: true);

        f.Holder.OnUpdate(0f);

        Assert.All(f.Holder.Rockets, r => Assert.Equal(12, r.Index));
        Assert.All(f.Holder.Rockets, r => Assert.True(r.PassingBridge));
        Assert.Equal(new[] { b, b + 1, b + 2, b + 3 }, f.Holder.Rockets.Select(r => r.BridgeSpeedMultiplier).ToArray());

        ship.ChangeMovement(ship.CurrentPlanet!, 12, clockwise: true, passingBridge: false);
        f.Holder.OnUpdate(0f);

        Assert.Equal(new[] { 9, 6, 3, 0 }, f.Holder.Rockets.Select(r => r.Index).ToArray());
        Assert.All(f.Holder.Rockets, r => Assert.Equal(b, r.BridgeSpeedMultiplier));
    }

    [Fact]
    public void The_saved_fleet_comes_back_in_order_from_the_templates_of_its_levels()
    {
        using var f = new FleetFixture(savedFleet: new List<int> { 1, 2, 1 });
        f.T.Load(FleetFixture.Level());
        Assert.Empty(f.T.Find<RocketHolder>().Rockets);

        f.T.Step();

        var templates = f.T.Templates.Rockets.ByLevel;
        Assert.Equal(new[] { 1, 2, 1 }, f.Levels());
        Assert.Equal(new[] { templates[1], templates[2], templates[1] }, f.Holder.Rockets.Select(r => r.NextLevelRocket));
        // The first joins at the ship's orbit position, the others where the one before them is.
        var shipSpot = f.ShipSpot();
        Assert.All(f.Holder.Rockets, r => Assert.Equal(shipSpot, r.Transform.Position));
    }

    [Fact]
    public void A_saved_level_without_a_template_is_left_out_with_a_warning_and_the_rest_come_back()
    {
        using var f = new FleetFixture(savedFleet: new List<int> { 1, 7, 0, 2 });
        f.Load();

        Assert.Equal(new[] { 1, 2 }, f.Levels());
        Assert.Equal(2, f.T.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("no template")));
    }

    [Fact]
    public void Saving_writes_the_levels_in_slot_order_and_an_empty_fleet_as_an_empty_list()
    {
        using var f = new FleetFixture(savedFleet: new List<int> { 2, 1, 3 });
        f.Load();
        var second = f.Holder.Rockets[1];
        f.Holder.Rockets.RemoveAt(1);
        f.Holder.Rockets.Add(second);

        SaveManager.SaveLocal();
        Assert.Equal(new[] { 2, 3, 1 }, SaveManager.SavedData.childRockets);

        f.Holder.Rockets.Clear();
        SaveManager.SaveLocal();
        Assert.NotNull(SaveManager.SavedData.childRockets);
        Assert.Empty(SaveManager.SavedData.childRockets);
        Assert.Empty(Saver.Load<SavedData>(SaveManager.SavePath).childRockets);
    }

    [Fact]
    public void A_save_before_the_fleet_is_rebuilt_keeps_the_saved_fleet()
    {
        using var f = new FleetFixture(savedFleet: new List<int> { 1, 2 });
        f.T.Load(FleetFixture.Level());

        SaveManager.SaveLocal();

        Assert.Equal(new[] { 1, 2 }, SaveManager.SavedData.childRockets);
    }

    [Fact]
    public void A_purchase_reaches_the_disk_at_once_with_its_coins_and_count()
    {
        using var f = new FleetFixture(coins: 1000, savedFleet: new List<int> { 1 });
        f.Load();
        string prefs = f.T.World.Preferences!.FilePath;
        (List<int> Fleet, int Coins, int Bought, int Merged) OnDisk()
        {
            var store = new PreferenceStore(prefs, new MemoryLog());
            return (Saver.Load<SavedData>(SaveManager.SavePath).childRockets, store.GetInt(CoinManager.CoinKey),
                store.GetInt(NewRocketButton.Key), store.GetInt(MergeButton.Key));
        }

        // No scene change and no quit: what a crash right now would leave.
        f.BuyButton.button!.Click();
        var afterBuy = OnDisk();
        Assert.Equal(new List<int> { 1, 1 }, afterBuy.Fleet);
        Assert.Equal(f.T.Find<CoinManager>().TotalCoins, afterBuy.Coins);
        Assert.Equal(1, afterBuy.Bought);

        var merge = f.T.Find<MergeButton>();
        int coinsAtMerge = -1;
        merge.OnMerge += _ => coinsAtMerge = f.T.Find<CoinManager>().TotalCoins;
        merge.button!.Click();
        f.T.RunSeconds(MergeButton.FlySeconds + 0.05);
        var afterMerge = OnDisk();
        Assert.Equal(new List<int> { 2 }, afterMerge.Fleet);
        Assert.Equal(coinsAtMerge, afterMerge.Coins);
        Assert.Equal(1, afterMerge.Merged);
    }

    [Fact]
    public void The_first_rocket_bought_grows_at_the_ship_and_the_next_joins_at_the_last()
    {
        using var f = new FleetFixture(coins: 150);
        f.Load();
        var shipSpot = f.ShipSpot();

        f.BuyButton.button!.Click();

        var first = Assert.Single(f.Holder.Rockets);
        Assert.Equal(1, first.Level);
        Assert.Equal(shipSpot, first.Transform.Position);
        Assert.Equal(Vector3.Zero, first.Transform.LocalScale);
        f.T.RunSeconds(0.25);
        Assert.InRange(first.Transform.LocalScale.X, 0.5f, 0.99f);
        f.T.RunSeconds(0.3);
        Assert.Equal(Vector3.One, first.Transform.LocalScale);

        var lastSpot = first.Transform.Position;
        int coins = f.T.Find<CoinManager>().TotalCoins; // 100 left, plus what the hits paid meanwhile
        f.BuyButton.button.Click();
        Assert.Equal(lastSpot, f.Holder.Rockets[1].Transform.Position);
        Assert.Equal(coins - 100, f.T.Find<CoinManager>().TotalCoins);
    }

    [Fact]
    public void A_full_fleet_refuses_purchases_until_a_rocket_leaves_and_prices_keep_rising()
    {
        using var f = new FleetFixture(coins: 10000);
        f.Load();
        var buy = f.BuyButton;
        for (int i = 0; i < 4; i++)
            buy.button!.Click();
        Assert.Equal(4, f.Holder.Rockets.Count);
        Assert.False(buy.button!.Interactable);
        Assert.Equal("250", buy.priceText!.Text);
        Assert.Equal(10000 - 500, f.T.Find<CoinManager>().TotalCoins);
        Assert.Equal(4, f.T.World.Preferences!.GetInt(NewRocketButton.Key));

        buy.button.Interactable = true;
        buy.button.Click();
        Assert.Equal(4, f.Holder.Rockets.Count);
        Assert.Equal(9500, f.T.Find<CoinManager>().TotalCoins);

        // What a merge does to the fleet; the button notices at the next balance change.
        f.T.World.Destroy(f.Holder.Rockets[3].SceneObject);
        f.Holder.Rockets.RemoveAt(3);
        f.T.Find<CoinManager>().TakeCoin(0);
        Assert.True(buy.button.Interactable);
        buy.button.Click();
        Assert.Equal(4, f.Holder.Rockets.Count);
        Assert.Equal(9500 - 250, f.T.Find<CoinManager>().TotalCoins);
    }

    [Fact]
    public void A_fleet_bought_in_one_level_flies_again_in_the_next()
    {
        using var f = new FleetFixture(coins: 200);
        f.Load("first.json");
        f.BuyButton.button!.Click();
        f.BuyButton.button!.Click();

        f.Load("second.json");

        Assert.Equal(new[] { 1, 1 }, Saver.Load<SavedData>(SaveManager.SavePath).childRockets);
        Assert.Equal(new[] { 1, 1 }, f.Levels());
        Assert.Equal(50, f.T.Find<CoinManager>().TotalCoins);
        Assert.Equal("150", f.BuyButton.priceText!.Text);
    }

    [Fact]
    public void Rockets_circle_in_their_slots_and_their_hits_pay_coins()
    {
        using var f = new FleetFixture(savedFleet: new List<int> { 1 });
        f.Load();
        f.T.Assets.PlayerStats.IsShootable = false; // only the rocket fires
        var rocket = f.Holder.Rockets[0];

        f.T.RunSeconds(3);

        var ship = f.Ship;
        var planet = ship.CurrentPlanet!;
        Assert.Same(planet, rocket.CurrentPlanet);
        // On the ring of positions: between two of them a rocket cuts the corner a little.
        Assert.InRange(Vector3.Distance(rocket.Transform.Position, planet.Transform.Position), 4.95f, 5.01f);
        int behind = ship.Clockwise ? ship.Index - rocket.Index : rocket.Index - ship.Index;
        Assert.InRange((behind + 30) % 30, 2, 4);
        Assert.True(f.T.Find<CoinManager>().TotalCoins >= 3, $"coins {f.T.Find<CoinManager>().TotalCoins}");
    }

    [Fact]
    public void A_full_fleet_from_the_save_shows_the_buy_button_off_from_the_start()
    {
        using var f = new FleetFixture(coins: 1000, savedFleet: new List<int> { 1, 1, 2, 1 });
        f.T.Load(FleetFixture.Level());
        f.T.Find<CoinUser>().coinPerShot = 0;

        f.T.Step(); // the fleet comes back at the end of this frame, before any hit could refresh the button

        Assert.Equal(4, f.Holder.Rockets.Count);
        Assert.False(f.BuyButton.button!.Interactable);
    }
}
