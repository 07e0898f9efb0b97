using GameCore;
using GameCore.Scenes;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace Orbitfall.Game.Tests.levels;

/// <summary>One level file played on its own (--level FILE): retry and next both come back to it.</summary>
public class LoneLevelRetryTests
{
    private static (GameTestWorld t, Scene first) Start()
    {
        var t = new GameTestWorld();
        t.World.Scenes.PrepareInBackground = false;
        t.World.Scenes.Factory = new GameSceneFactory(ContentPaths.Root, t.Assets);
        t.World.Scenes.SetBuildList(new[] { Path.Combine(ContentPaths.Levels, "level01.json") });
        LevelManager.Init();
        t.World.Scenes.Load(0);
        t.Step(3);
        return (t, t.World.Scenes.ActiveScene);
    }

    // What a power-up does to the ship, twice over.
    private static void PickUp(GameAssets assets)
    {
        assets.PlayerStats.Damage += 2;
        assets.PlayerStats.BaseFireRate += 1.5f;
        assets.PlayerStats.FireRate = assets.PlayerStats.BaseFireRate;
        assets.PlayerStats.BoostedSpeed += 3f;
    }

    private static (int, float, float) Ship(GameAssets a) => (a.PlayerStats.Damage, a.PlayerStats.BaseFireRate, a.PlayerStats.BoostedSpeed);

    private static void Reload(GameTestWorld t, Scene before)
    {
        LevelManager.LoadScene(null);
        for (int i = 0; i < 600 && ReferenceEquals(t.World.Scenes.ActiveScene, before); i++)
            t.Step();
        Assert.NotSame(before, t.World.Scenes.ActiveScene);
        t.Step(3);
    }

    [Fact]
    public void A_retry_after_a_lost_try_starts_with_the_ship_that_try_started_with()
    {
        var (t, first) = Start();
        var start = Ship(t.Assets);
        PickUp(t.Assets);
        GameManager.LevelFail();
        Reload(t, first);
        Assert.Equal(start, Ship(t.Assets));
        Assert.Equal(t.Assets.PlayerStats.BaseFireRate, t.Assets.PlayerStats.FireRate);

        // Twice lost, still the same start.
        var second = t.World.Scenes.ActiveScene;
        PickUp(t.Assets);
        GameManager.LevelFail();
        Reload(t, second);
        Assert.Equal(start, Ship(t.Assets));
    }

    [Fact]
    public void A_won_try_keeps_what_it_picked_up_for_the_next_and_a_lost_one_after_it_goes_back_there()
    {
        var (t, first) = Start();
        PickUp(t.Assets);
        var won = Ship(t.Assets);
        GameManager.LevelSuccess();
        Reload(t, first);
        Assert.Equal(won, Ship(t.Assets));

        var second = t.World.Scenes.ActiveScene;
        PickUp(t.Assets);
        GameManager.LevelFail();
        Reload(t, second);
        Assert.Equal(won, Ship(t.Assets));
    }
}
