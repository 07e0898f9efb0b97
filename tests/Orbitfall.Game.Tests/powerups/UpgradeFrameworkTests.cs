/*
 * Tests what timed power-ups share: the column of duration bars and the routine host that outlives
 * a level. The bar tests use a temporary fire rate power-up and compare the bars on show, in
 * column order, with the time that has passed. They cover a column that runs out of bars, a bar's
 * end and a bar during a pause. The last test starts a frame-counting routine, loads another level
 * and checks that the count goes on.
 */
using System.Collections;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.powerups;

public class UpgradeFrameworkTests
{
    /// <summary>
    /// Walks the holder's children in order, so the list runs from the top of the column down. It
    /// tests each bar's own switch, which leaves out the free bars waiting in the same holder.
    /// </summary>
    private static List<UpgradeDurationBar> ShownBars(PowerUpWorld w)
    {
        var holder = w.T.Find<UpgradeBarParent>();
        var shown = new List<UpgradeDurationBar>();
        foreach (var child in holder.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf)
                shown.Add(child.SceneObject.GetComponent<UpgradeDurationBar>()!);
        }
        return shown;
    }

    [Fact]
    public void Each_timed_power_up_takes_a_free_bar_at_the_top_of_the_column_until_none_is_left()
    {
        var w = new PowerUpWorld();
        var holder = w.T.Find<UpgradeBarParent>();
        var rapid = w.Template<TemporaryFireRate>();
        // The bars exist before any power-up is used, all switched off; later uses only take from
        // this fixed set.
        Assert.Equal(holder.initialCount, holder.upgradeDurationBars.Length);
        Assert.Empty(ShownBars(w));

        var order = new List<UpgradeDurationBar>();
        for (int i = 0; i < holder.initialCount; i++)
        {
            w.Use(rapid);
            var top = holder.Transform.GetChild(0).SceneObject.GetComponent<UpgradeDurationBar>()!;
            Assert.True(top.SceneObject.ActiveSelf);
            Assert.DoesNotContain(top, order);
            // The newest bar goes to the front, because a bar just taken moves to the top and
            // pushes the earlier ones down.
            order.Insert(0, top);
            Assert.Equal(order, ShownBars(w));
        }

        // One more than there are bars: the power-up works, without a bar.
        float before = w.T.Assets.PlayerStats.fireRate;
        // The rate is read just before this use because earlier uses are still multiplying it;
        // only the last factor is checked.
        w.Use(rapid);
        Assert.Equal(before * rapid.value, w.T.Assets.PlayerStats.fireRate, 3);
        Assert.Equal(order, ShownBars(w));
    }

    [Fact]
    public void A_bar_runs_down_with_the_time_left_and_switches_off_half_a_second_after_the_end()
    {
        var w = new PowerUpWorld();
        var rapid = w.Template<TemporaryFireRate>();
        rapid.duration = 1f;
        w.Use(rapid);
        var bar = Assert.Single(ShownBars(w));
        Assert.Same(rapid.barSprite, bar.visual!.Sprite);

        w.T.RunSeconds(0.5);
        Assert.True(bar.IsRunning);
        // The range is wide because the fill outlasts the effect by half a second: an even run
        // over 1 s would stand at 0.5 now, one over 1.5 s at about 0.67.
        Assert.InRange(bar.fillImage!.FillAmount, 0.4f, 0.75f);

        w.T.RunSeconds(0.9); // the effect ended at 1 s; the fill is still running down
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal(w.T.Assets.PlayerStats.BaseFireRate, w.T.Assets.PlayerStats.fireRate);

        // The clock goes from 1.4 s to 1.6 s, past the switch-off at 1.5 s.
        w.T.RunSeconds(0.2);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Equal(0f, bar.fillImage.FillAmount);
        Assert.False(bar.IsRunning);
    }

    [Fact]
    public void A_bar_stands_still_while_an_offer_is_open()
    {
        var w = new PowerUpWorld();
        var rapid = w.Template<TemporaryFireRate>();
        w.Use(rapid);
        w.T.RunSeconds(2);
        var bar = Assert.Single(ShownBars(w));

        w.Offer(1, rapid);
        w.LevelUpAndOpen();
        // Read only once the panel is open, since the bar keeps moving during the wait before it.
        // The 20 s that follow pass with play paused.
        float fill = bar.fillImage!.FillAmount;
        w.T.RunSeconds(20);
        Assert.Equal(fill, bar.fillImage.FillAmount, 2);
        Assert.True(bar.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Counts the frames it is resumed in, and never ends by itself. The count sits in a
    /// one-element array because an iterator cannot take a ref parameter, and the test needs to see
    /// it change.
    /// </summary>
    private static IEnumerator CountFrames(int[] frames)
    {
        while (true)
        {
            frames[0]++;
            yield return null;
        }
    }

    [Fact]
    public void The_routine_host_is_made_once_and_its_routines_go_on_across_a_level_change()
    {
        var w = new PowerUpWorld();
        var runner = RoutineRunner.Instance;
        Assert.Same(runner, RoutineRunner.Instance);
        var frames = new int[1];
        var handle = runner.UseRoutine(CountFrames(frames));
        Assert.Equal(1, frames[0]); // runs at once up to its first wait

        // Loading replaces the level while the routine is in the middle of its loop.
        w.T.Load(GameTestWorld.Level(new System.Numerics.Vector3(0, 4, 0), GameTestWorld.PlanetAt(0, 0, 4, 12)));
        w.T.Step(10);
        Assert.True(runner.IsAlive());
        Assert.Same(runner, RoutineRunner.Instance);
        Assert.True(handle.IsRunning);
        // One count from the start plus ten steps makes 11; more is accepted in case loading
        // advances a frame too.
        Assert.True(frames[0] >= 11);
    }
}
