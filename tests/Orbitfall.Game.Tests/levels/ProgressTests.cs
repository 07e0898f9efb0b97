using GameCore.UI;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

/// <summary>Progress through the real scene list, with the save in a data folder, across quits and restarts.</summary>
public class ProgressTests
{
    private const string Tutorial1 = "Scenes/Tutorial/Tutorial1";
    private const string Tutorial2 = "Scenes/Tutorial/Tutorial2";

    private static void PressStart(CampaignWorld c)
    {
        c.Click(c.Find<GameStartCanvas>().gameStartButton!);
        c.Step();
    }

    private static void WinByPlaying(CampaignWorld c)
    {
        c.StepUntil(() => !GameManager.IsLevelPlaying, seconds: 60, what: "the win");
        Assert.True(c.Find<LevelTransition>().levelSuccessPanel!.SceneObject.ActiveSelf);
        c.Step(90); // the card has popped in
    }

    [Fact]
    public void A_fresh_start_plays_the_first_tutorial_with_the_new_players_stats()
    {
        using var c = new CampaignWorld();
        c.StepUntilScene(Tutorial1);

        Assert.Equal(1, LevelManager.UILevelIndex);
        Assert.Equal(GameCore.Tuning.GameDefaults.Damage, c.Stats.Damage);
        Assert.Equal(GameCore.Tuning.GameDefaults.FireRate, c.Stats.FireRate);
        // The boot scene's controller wrote the file when the boot scene went.
        Assert.True(File.Exists(c.SavePath));
    }

    [Fact]
    public void After_a_win_and_a_quit_the_game_resumes_at_the_next_scene_with_the_stats_of_the_win()
    {
        using var c = new CampaignWorld();
        c.StepUntilScene(Tutorial1);
        PressStart(c);
        // What power-ups would do during the level, with a temporary fire-rate boost on top.
        c.Stats.Damage = 4;
        c.Stats.BaseFireRate = 5f;
        c.Stats.FireRate = 12f;
        c.Stats.BoostedSpeed = 30f;
        WinByPlaying(c);
        c.Click(c.Find<LevelTransition>().successButton!);
        c.StepUntilScene(Tutorial2);

        c.Restart();
        c.StepUntilScene(Tutorial2);

        Assert.Equal(2, LevelManager.UILevelIndex);
        Assert.Equal("Level 2", c.Find<LevelIndicator>().textMesh!.Text);
        Assert.Equal(4, c.Stats.Damage);
        Assert.Equal(5f, c.Stats.BaseFireRate);
        Assert.Equal(5f, c.Stats.FireRate);
        Assert.Equal(30f, c.Stats.BoostedSpeed);
    }

    [Fact]
    public void Quitting_on_the_success_screen_keeps_the_stats_but_replays_the_level()
    {
        using var c = new CampaignWorld();
        c.StepUntilScene(Tutorial1);
        PressStart(c);
        c.Stats.Damage = 6;
        WinByPlaying(c);

        c.Restart();
        c.StepUntilScene(Tutorial1);

        Assert.Equal(1, LevelManager.UILevelIndex);
        Assert.Equal(6, c.Stats.Damage);
    }

    [Theory]
    [InlineData(false)] // try again on the fail screen
    [InlineData(true)] // quit on the fail screen and start again
    public void A_failed_level_starts_again_with_the_stats_from_before_it(bool quit)
    {
        using var c = new CampaignWorld();
        c.StepUntilScene(Tutorial1);
        PressStart(c);
        var saved = SaveManager.SavedData.playerData;
        c.Stats.Damage = 9;
        c.Stats.BaseFireRate = 7f;
        c.Stats.FireRate = 20f;
        c.Stats.BoostedSpeed = 40f;

        GameManager.LevelFail();
        c.Step(60);
        if (quit)
            c.Restart();
        else
            c.Click(c.Find<LevelTransition>().failButton!);
        var old = c.World.Scenes.ActiveScene;
        c.StepUntil(() => !ReferenceEquals(c.World.Scenes.ActiveScene, old) && c.ScenePath == Tutorial1, what: "the level again");
        c.Step();

        Assert.Equal(1, LevelManager.UILevelIndex);
        Assert.Equal(saved.damage, c.Stats.Damage);
        Assert.Equal(saved.fireRate, c.Stats.BaseFireRate);
        Assert.Equal(saved.fireRate, c.Stats.FireRate);
        Assert.Equal(saved.boostedSpeed, c.Stats.BoostedSpeed);
        Assert.Equal(saved, Saver.Load<SavedData>(c.SavePath).playerData);
    }

    [Fact]
    public void What_an_OnSave_subscriber_copies_in_at_a_scene_change_is_in_that_write_and_read_by_the_next_scene()
    {
        using var c = new CampaignWorld();
        c.StepUntilScene(Tutorial1);
        PressStart(c);
        // As the escort fleet does: copy the live fleet into the record when the store saves.
        var fleet = new List<int> { 2, 3, 3 };
        void CopyFleet() => SaveManager.SavedData.childRockets = new List<int>(fleet);
        SaveManager.OnSave += CopyFleet;
        try
        {
            var menu = c.Find<MenuButton>();
            c.Click(menu);
            c.Step(30);
            var scene = c.World.Scenes.ActiveScene;
            c.Click(menu.childButtons[0].SceneObject.GetComponentInChildren<RetryButton>()!);
            c.StepUntil(() => !ReferenceEquals(c.World.Scenes.ActiveScene, scene), what: "the retry");
        }
        finally
        {
            SaveManager.OnSave -= CopyFleet;
        }

        Assert.Equal(fleet, Saver.Load<SavedData>(c.SavePath).childRockets);
        Assert.Equal(fleet, SaveManager.SavedData.childRockets);
    }
}
