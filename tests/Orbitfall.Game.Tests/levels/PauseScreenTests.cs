using System.Numerics;
using GameCore.Clicker;
using GameCore.Player;
using GameCore.Scenes;
using GameCore.UI;
using Orbitfall.Engine;
using Orbitfall.Game.Tests;
using Orbitfall.Game.Tests.Economy;

namespace GameCore.Tests.Levels;

public class PauseScreenTests
{
    /// <summary>A campaign level with the shop, coins to spend and two rockets to merge, and a pointer.</summary>
    private static (FleetFixture f, TestPointer pointer) Shop()
    {
        var f = new FleetFixture(coins: 1000, savedFleet: new List<int> { 1, 1 });
        var pointer = new TestPointer();
        f.T.World.InputSource = pointer;
        f.Load();
        f.T.Step();
        return (f, pointer);
    }

    private static PauseScreen Screen(GameTestWorld t) => t.Find<PauseScreen>();

    private static void Escape(GameTestWorld t, TestPointer pointer)
    {
        pointer.Escape = true;
        t.Step();
    }

    [Theory]
    [InlineData("escape", 1)]
    [InlineData("escape", 2)]
    [InlineData("escape", 3)]
    [InlineData("button", 1)]
    [InlineData("button escape", 2)]
    [InlineData("escape play", 2)]
    [InlineData("button resume", 2)]
    public void Escape_and_the_pause_button_toggle_the_pause_screen_and_its_buttons_resume(string presses, int count)
    {
        var (f, pointer) = Shop();
        using var _ = f;
        var t = f.T;
        var screen = Screen(t);
        var pause = t.Find<PauseButton>();
        var image = pause.pauseButton!.TargetGraphic as Image;
        string[] kinds = presses.Split(' ');
        for (int i = 0; i < count; i++)
        {
            switch (kinds[i % kinds.Length])
            {
                case "escape":
                    Escape(t, pointer);
                    break;
                case "button":
                    pointer.Click(t.World, pause.pauseButton!);
                    break;
                case "play":
                    pointer.Click(t.World, screen.playButton!);
                    break;
                case "resume":
                    pointer.Click(t.World, screen.resumeButton!);
                    break;
            }
        }

        bool paused = count % 2 == 1;
        Assert.Equal(paused, screen.IsShown);
        Assert.Equal(paused, pause.isPaused);
        Assert.Equal(paused ? 0f : 1f, t.World.Time.TimeScale);
        Assert.Equal(paused ? SpriteNames.IconPlay : SpriteNames.IconPause, image!.Sprite!.Name);
    }

    [Fact]
    public void The_escape_key_folds_an_open_menu_in_before_it_pauses()
    {
        var (f, pointer) = Shop();
        using var _ = f;
        var t = f.T;
        var menu = t.Find<MenuButton>();
        pointer.Click(t.World, menu.button!);
        t.RunSeconds(MenuButton.OpenSeconds + 0.1);
        Assert.True(menu.isOpen);

        pointer.EscapeKey = true;
        t.RunSeconds(MenuButton.CloseSeconds + 0.1);
        Assert.False(menu.isOpen);
        Assert.False(Screen(t).IsShown);
        Assert.Equal(1f, t.World.Time.TimeScale);

        pointer.EscapeKey = true;
        t.Step();
        Assert.True(Screen(t).IsShown);
        Assert.False(menu.isOpen);
    }

    [Fact]
    public void Nothing_is_bought_or_merged_while_paused_and_both_work_again_after_resuming()
    {
        var (f, pointer) = Shop();
        using var _ = f;
        var t = f.T;
        var wallet = t.Find<CoinManager>();
        var buy = t.Find<NewRocketButton>().button!;
        var merge = t.Find<MergeButton>().button!;
        Escape(t, pointer);
        Assert.True(Screen(t).IsShown);

        // The pointer on the shop reaches the pause screen's backdrop, and a press that got to a
        // button anyway buys nothing.
        pointer.Click(t.World, buy);
        pointer.Click(t.World, merge);
        buy.Click();
        merge.Click();
        t.RunSeconds(MergeButton.FlySeconds + 0.1); // a merge would have landed by now, were time running
        Assert.Equal(1000, wallet.TotalCoins);
        Assert.Equal(new[] { 1, 1 }, f.Levels());
        Assert.Equal(0, t.World.Preferences!.GetInt(NewRocketButton.Key));
        Assert.Equal(0, t.World.Preferences.GetInt(MergeButton.Key));

        Escape(t, pointer);
        pointer.Click(t.World, buy);
        pointer.Click(t.World, merge);
        t.RunSeconds(MergeButton.FlySeconds + 0.1);
        Assert.True(wallet.TotalCoins < 1000);
        Assert.Equal(new[] { 1, 2 }.OrderBy(l => l), f.Levels().OrderBy(l => l));
    }

    [Fact]
    public void The_ship_takes_no_tap_or_hold_behind_the_pause_screen()
    {
        var (f, pointer) = Shop();
        using var _ = f;
        var t = f.T;
        var input = t.Find<PlayerInputHandler>();
        Escape(t, pointer);

        // Held from outside the interface: the hold and the press would count, were play running.
        pointer.Position = new Vector2(-50f, 500f);
        pointer.Held = true;
        t.Step();
        Assert.False(input.Clicked);
        Assert.False(input.Holding);

        pointer.Held = false;
        t.Step();
        Escape(t, pointer);
        pointer.Held = true;
        t.Step();
        Assert.True(input.Clicked);
        Assert.True(input.Holding);
    }

    [Fact]
    public void A_lost_focus_pauses_behind_the_pause_screen_and_only_the_players_press_resumes()
    {
        var (f, pointer) = Shop();
        using var _ = f;
        var t = f.T;
        var planet = t.Find<PlanetHealth>();

        // What the window does when it goes to the background.
        PauseReasons.Set(PauseReason.FocusLoss);
        Assert.True(Screen(t).IsShown);
        Assert.True(t.Find<PauseButton>().isPaused);
        double time = t.World.Time.Time;

        // When it comes back nothing is done, however long play waits.
        t.Step(240);
        Assert.Equal(time, t.World.Time.Time);
        Assert.True(Screen(t).IsShown);

        Escape(t, pointer);
        Assert.False(Screen(t).IsShown);
        Assert.Equal(1f, t.World.Time.TimeScale);
        t.Step();
        Assert.True(t.World.Time.Time > time);
        Assert.True(planet.IsAlive());
    }

    [Fact]
    public void A_focus_lost_while_the_next_level_loads_holds_it_behind_its_pause_screen()
    {
        using var c = new CampaignWorld();
        c.StepUntilScene("Scenes/Tutorial/Tutorial1");
        c.Click(c.Find<GameStartCanvas>().gameStartButton!);
        c.Stats.Damage = 50;
        c.StepUntil(() => !GameManager.IsLevelPlaying, what: "the win");
        c.Step(60);
        c.Click(c.Find<LevelTransition>().successButton!);
        c.Step();
        PauseReasons.Set(PauseReason.FocusLoss);

        c.StepUntilScene("Scenes/Tutorial/Tutorial2");
        Assert.True(GameManager.IsLevelPlaying);
        Assert.True(c.Find<PauseScreen>().IsShown);
        Assert.Equal(0f, c.World.Time.TimeScale);
        c.Pointer.Escape = true;
        c.Step();
        // Resumed, the level is still at its ready moment, which the player's press lets go.
        Assert.Equal(PauseReason.Ready, PauseReasons.Held);
        c.Step();
        Assert.Equal(1f, c.World.Time.TimeScale);
    }

    [Fact]
    public void Retry_on_the_pause_screen_starts_the_level_again_unpaused()
    {
        using var c = new CampaignWorld();
        c.StepUntilScene("Scenes/Tutorial/Tutorial1");
        c.Click(c.Find<GameStartCanvas>().gameStartButton!);
        c.Step(60);
        c.Pointer.Escape = true;
        c.Step();
        var scene = c.World.Scenes.ActiveScene;
        var retry = c.Find<PauseScreen>().panel!.GetComponentInChildren<RetryButton>()!;

        c.Click(retry);
        c.StepUntil(() => !ReferenceEquals(c.World.Scenes.ActiveScene, scene), what: "the reload");
        c.Step();
        Assert.False(c.Find<PauseScreen>().IsShown);
        Assert.False(c.Find<PauseButton>().isPaused);
        // The first tutorial comes back behind its start screen, as at the first go.
        Assert.Equal(PauseReason.StartScreen, PauseReasons.Held);
    }
}
