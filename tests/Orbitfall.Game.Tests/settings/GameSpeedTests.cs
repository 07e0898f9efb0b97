using System.Numerics;
using GameCore.Settings;
using GameCore.Tests.Levels;
using GameCore.UI;
using Orbitfall.Engine;

namespace GameCore.Tests.Settings;

/// <summary>The game speed slows what runs on game time and leaves the interface's own animations as they are.</summary>
public class GameSpeedTests
{
    private const double WallSeconds = 3.0;

    [Theory]
    [InlineData(100)]
    [InlineData(80)]
    [InlineData(60)]
    public void A_level_runs_that_many_game_seconds_per_wall_second(int speed)
    {
        using var f = new SettingsFixture();
        f.OpenFromStart();
        f.Press($"Game speed {speed} %");
        f.CloseAndPlay();
        var time = f.World.Time;
        double game0 = time.Time, wall0 = time.UnscaledTime;

        f.Campaign.Step((int)Math.Round(WallSeconds / CampaignWorld.Dt));

        double game = time.Time - game0, wall = time.UnscaledTime - wall0;
        Assert.Equal(WallSeconds, wall, 3);
        Assert.Equal(speed / 100.0, game / wall, 3);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(60)]
    public void The_menu_folds_out_in_the_same_wall_time_at_any_speed(int speed)
    {
        using var f = new SettingsFixture();
        f.OpenFromStart();
        f.Press($"Game speed {speed} %");
        f.CloseAndPlay();
        var menu = f.Campaign.Find<MenuButton>();
        var last = menu.childButtons[^1];
        var end = new Vector2(0f, (-MenuButton.Gap - last.Size.Y) * menu.childButtons.Length);

        f.Campaign.Click(menu);
        int frames = 0;
        while (Vector2.Distance(last.AnchoredPosition, end) > 0.01f && frames < 1000)
        {
            f.Campaign.Step();
            frames++;
        }

        Assert.InRange(frames * CampaignWorld.Dt, MenuButton.OpenSeconds - 0.02, MenuButton.OpenSeconds + 0.02);
        // The open menu holds play; folded away, the game runs at the chosen speed again.
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.Campaign.Click(menu);
        Assert.Equal(speed / 100f, f.World.Time.TimeScale, 4);
    }

    [Fact]
    public void A_tween_on_game_time_slows_with_the_game()
    {
        using var f = new SettingsFixture();
        f.OpenFromStart();
        f.Press("Game speed 60 %");
        f.CloseAndPlay();
        float value = 0f;
        f.World.Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);

        f.Campaign.Step((int)Math.Round(1.0 / CampaignWorld.Dt));

        Assert.Equal(0.6f, value, 2);
    }
}
