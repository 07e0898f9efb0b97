/*
 * Tests the experience bar: the fill that tweens towards the current share of the requirement, the
 * level label and the pop at a level-up. Fire is off in these scenes, so experience comes only
 * from the gains a test adds, and frames are stepped by hand to read the fill at known points. The
 * expected fills follow from a half-second out-quad tween that starts wherever the bar stands.
 */
using System.Numerics;
using GameCore.Progression;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.progression;

public class XpBarTests
{
    private const int FillFrames = 60; // 0.5 s at 120 frames a second

    [Fact]
    public void The_bar_tweens_to_the_share_of_the_requirement_and_the_label_shows_the_next_level()
    {
        var t = LevelUserTests.Scene(new[] { 5, 8, 12 }, shooting: false);
        var user = t.Find<LevelUser>();
        var bar = t.Find<XpBarController>();
        t.Find<GameCore.Upgrades.UpgradePanelController>().upgradePicker!.upgradeCount = 0; // no offer pauses the fill
        t.Step();
        Assert.Equal("Lvl 1", bar.textMesh!.Text);
        Assert.Equal(0f, bar.fillImage!.FillAmount);

        var seen = new List<(string label, float fill)>();
        for (int hit = 1; hit <= 6; hit++)
        {
            user.AddExperience();
            // One frame more than the fill lasts, so the tween has ended before its value is read.
            t.Step(FillFrames + 1);
            seen.Add((bar.textMesh.Text, MathF.Round(bar.fillImage.FillAmount, 4)));
        }

        // With a requirement of 5 each hit adds 0.2. The fifth levels up and empties the bar, and
        // the sixth is 1 of the next 8, or 0.125. The label is one above the level, which starts
        // at 0.
        Assert.Equal(new[]
        {
            ("Lvl 1", 0.2f), ("Lvl 1", 0.4f), ("Lvl 1", 0.6f), ("Lvl 1", 0.8f), ("Lvl 2", 0f), ("Lvl 2", 0.125f),
        }, seen);
    }

    [Fact]
    public void A_gain_during_a_fill_takes_over_from_where_the_bar_is()
    {
        var t = LevelUserTests.Scene(new[] { 10 }, shooting: false);
        var user = t.Find<LevelUser>();
        var fill = t.Find<XpBarController>().fillImage!;
        t.Step();

        user.AddExperience();
        t.Step(FillFrames / 2);
        // Out-quad: three quarters of the way at half time.
        Assert.Equal(0.1f * 0.75f, fill.FillAmount, 4);

        // The second gain arrives at a fill of 0.075. The new tween covers the remaining 0.125 in
        // its own full 60 frames, so half of them bring it to 0.075 + 0.09375 = 0.16875.
        user.AddExperience();
        t.Step(FillFrames / 2);
        Assert.Equal(0.075f + (0.2f - 0.075f) * 0.75f, fill.FillAmount, 4);
        t.Step(FillFrames / 2);
        Assert.Equal(0.2f, fill.FillAmount, 4);
    }

    [Fact]
    public void The_bar_pops_at_a_level_up_and_settles_even_while_play_is_paused()
    {
        var t = LevelUserTests.Scene(new[] { 1 }, shooting: false);
        var bar = t.Find<XpBarController>();
        t.Step();
        var scale = bar.Transform;
        Assert.Equal(Vector3.One, scale.LocalScale);

        t.Find<LevelUser>().AddExperience();
        // Checked before any frame is stepped: the bar is enlarged at once within the gain's own
        // call.
        Assert.True(scale.LocalScale.X > 1.1f);
        t.World.Time.TimeScale = 0f;
        // The pop has to finish with time scale 0, so it cannot run on scaled time. The extra
        // frame makes up for the fraction lost in the cast to int.
        t.Step(1 + (int)(LevelUpPop.PopSeconds * 120f));

        Assert.Equal(Vector3.One, scale.LocalScale);
        Assert.Equal("Lvl 2", bar.textMesh!.Text);
    }

    [Fact]
    public void Loading_the_level_again_starts_at_level_one_with_an_empty_bar()
    {
        var t = LevelUserTests.Scene(new[] { 2, 4 }, shooting: false);
        var user = t.Find<LevelUser>();
        t.Step();
        // Six gains use up 2 and then 4, reaching level 2 with nothing left over, which the label
        // shows as 3.
        for (int i = 0; i < 6; i++)
            user.AddExperience();
        t.Step(FillFrames + 1);
        Assert.Equal("Lvl 3", t.Find<XpBarController>().textMesh!.Text);

        var p = GameTestWorld.PlanetAt(0, 0, 4, 12);
        t.Load(GameTestWorld.Level(new Vector3(0, 4, 0), p));
        t.Step();

        // The user and the bar are looked up again because the load makes new ones; the old
        // references still hold the first run's values.
        var again = t.Find<LevelUser>();
        var bar = t.Find<XpBarController>();
        Assert.NotSame(user, again);
        Assert.Equal((0, 0), (again.Experience, again.Level));
        Assert.Equal("Lvl 1", bar.textMesh!.Text);
        Assert.Equal(0f, bar.fillImage!.FillAmount);
    }
}
