using GameCore.Clicker;
using GameCore.Progression;
using GameCore.Records;
using GameCore.Settings;
using GameCore.Tests.Levels;
using GameCore.UI;
using GameCore.Upgrades;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.Tests.Layout;

/// <summary>
/// Every screen of the game, reached from the boot scene as a player would, walked for elements
/// that cross each other or come too near the view's edge.
/// </summary>
public class ScreenLayoutTests
{
    private const string Tutorial1 = "Scenes/Tutorial/Tutorial1";
    private const string Level01 = "Scenes/Levels/Level01";

    /// <summary>Each screen by name, and how to get there.</summary>
    private static readonly Dictionary<string, Action<CampaignWorld>> Screens = new()
    {
        ["start"] = _ => { },
        ["tutorial 1 hint"] = Start,
        ["tutorial 2 hint"] = c => { Start(c); NextLevel(c, "Scenes/Tutorial/Tutorial2"); },
        ["tutorial 3 hint"] = c => { Start(c); NextLevel(c, "Scenes/Tutorial/Tutorial2"); NextLevel(c, "Scenes/Tutorial/Tutorial3"); },
        ["play"] = Campaign,
        ["menu open"] = c => { Campaign(c); OpenMenu(c); },
        ["menu open in a tutorial"] = c => { Start(c); OpenMenu(c); },
        ["offer"] = c => { Campaign(c); OpenOffer(c); },
        ["success"] = c => { Campaign(c); Succeed(c); },
        ["fail"] = c => { Campaign(c); Fail(c); },
        ["reveal"] = c => { Campaign(c, fleet: 2); Reveal(c); },
        ["reveal, menu open"] = c => { Campaign(c, fleet: 2); Reveal(c); OpenMenu(c); },
        ["reveal, then success"] = c => { Campaign(c, fleet: 2); Reveal(c); Succeed(c); },
        ["reveal, then fail"] = c => { Campaign(c, fleet: 2); Reveal(c); Fail(c); },
        // The pause screen: whatever the pause button brings up. The walker takes every active
        // canvas, so a pause screen with its own canvas is checked here as it is.
        ["paused"] = c => { Campaign(c); Pause(c); },
        ["paused, menu open"] = c => { Campaign(c); OpenMenu(c); Pause(c); },
        ["controls, over the pause screen"] = c => { Campaign(c); Pause(c); GameCore.Controls.ControlsScreen.Open(c.World); },
        ["settings from the start screen"] = c => OpenSettings(c, c.Find<GameStartCanvas>().canvas!.Transform),
        ["settings from the pause screen"] = c => { Campaign(c); Pause(c); OpenSettings(c, c.Find<PauseScreen>().panel!.Transform); },
        ["settings from the menu"] = c => { Campaign(c); OpenMenu(c); OpenSettings(c, c.Find<MenuButton>().Transform.Parent!.Parent!); },
        ["level map from the start screen"] = c => OpenMap(c, c.Find<GameStartCanvas>().canvas!.Transform),
        ["level map from the pause screen"] = c => { Campaign(c); Pause(c); OpenMap(c, c.Find<PauseScreen>().panel!.Transform); },
        ["statistics"] = c =>
        {
            Campaign(c);
            Pause(c);
            OpenMap(c, c.Find<PauseScreen>().panel!.Transform);
            c.Click(c.Find<LevelMapScreen>().StatisticsButton);
            c.Step(10);
        },
        ["endless success"] = c => { Endless(c); Succeed(c); },
        ["endless fail"] = c => { Endless(c); Fail(c); },
        ["daily orbit success"] = c => { Endless(c, daily: true); Succeed(c); },
        ["success with stars and a new best"] = c =>
        {
            Campaign(c);
            RecordBook.SubmitWin("Level01", 1, 999.0, 1, 99);
            GameManager.LevelSuccess();
            c.Step(240);
        },
    };

    /// <summary>Every screen at every interface text size.</summary>
    public static TheoryData<string, int> ScreenNames()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in Screens.Keys)
        {
            foreach (int size in GameSettings.TextSizes)
                data.Add(name, size);
        }
        return data;
    }

    // The text size is chosen once the game is up, before the screen is reached: labels made
    // before the change refit at once, labels made after it start at that size.
    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Nothing_on_the_screen_overlaps_or_comes_near_the_edge(string screen, int textSize)
    {
        using var c = new CampaignWorld();
        c.StepUntilScene(Tutorial1);
        GameSettings.TextSizePercent = textSize;
        Screens[screen](c);
        c.Step(2);

        var problems = LayoutWalker.Problems(c.World);

        Assert.True(problems.Count == 0, $"{screen} at {textSize} % ({c.ScenePath}):\n" + string.Join("\n", problems));
    }

    // What each screen must show, so a screen that failed to come up cannot pass for a clean one.
    [Theory]
    [InlineData("start", "Start Canvas/Start Button")]
    [InlineData("tutorial 1 hint", "Game Canvas/Hint")]
    [InlineData("tutorial 3 hint", "Game Canvas/Hint")]
    [InlineData("play", "Economy Canvas/Merge Button")]
    [InlineData("menu open", "Game Canvas/Menu/Retry/Icon")]
    [InlineData("offer", "Power-up Canvas/Power-up Picker")]
    [InlineData("success", "End Canvas/Success Panel/Success Card/Next Button")]
    [InlineData("fail", "End Canvas/Fail Panel/Fail Card/Try again Button")]
    [InlineData("reveal", "Reveal Canvas/Rocket Reveal/Title")]
    [InlineData("reveal, then success", "Reveal Canvas/Rocket Reveal/Title")]
    [InlineData("controls, over the pause screen", "Controls Canvas/Controls Card/Back Button")]
    [InlineData("settings from the start screen", "Settings Canvas/Settings Panel/Settings Card/Back Button")]
    [InlineData("settings from the pause screen", "Settings Canvas/Settings Panel/Settings Card/Planet gauge Off")]
    [InlineData("settings from the menu", "Settings Canvas/Settings Panel/Settings Card/Volume Up")]
    [InlineData("level map from the start screen", "Level Map Canvas/Map Card/Level Tutorial1")]
    [InlineData("level map from the pause screen", "Level Map Canvas/Map Card/Level Level12")]
    [InlineData("statistics", "Statistics Canvas/Statistics Card/Mirror Value")]
    [InlineData("endless fail", "End Canvas/Fail Panel/Fail Card/Try again Button/Caption")]
    [InlineData("level map from the pause screen", "Level Map Canvas/Map Card/Daily Button")]
    [InlineData("success with stars and a new best", "End Canvas/Success Panel/Success Card/New Best")]
    public void Each_screen_shows_what_it_is_named_for(string screen, string path)
    {
        using var c = new CampaignWorld();
        c.StepUntilScene(Tutorial1);
        Screens[screen](c);
        c.Step(2);

        var paths = LayoutWalker.Elements(c.World).ConvertAll(e => e.Path);

        Assert.Contains(paths, p => p.StartsWith(path, StringComparison.Ordinal));
    }

    private static void Start(CampaignWorld c)
    {
        c.Click(c.Find<GameStartCanvas>().gameStartButton!);
        c.Step();
    }

    private static void NextLevel(CampaignWorld c, string path)
    {
        LevelManager.LoadNextLevel(null);
        c.StepUntilScene(path);
        c.Step(30);
    }

    // The first level after the tutorials, with the shop and a five-digit balance; with rockets bought for a merge.
    private static void Campaign(CampaignWorld c) => Campaign(c, fleet: 0);

    private static void Campaign(CampaignWorld c, int fleet)
    {
        Start(c);
        for (int i = 0; i < 3; i++)
            LevelManager.LoadNextLevel(null);
        c.StepUntilScene(Level01);
        var wallet = c.Find<CoinManager>();
        wallet.TakeCoin(12345 - wallet.TotalCoins);
        c.Step(30);
        for (int i = 0; i < fleet; i++)
        {
            c.Click(c.Find<NewRocketButton>().button!);
            c.Step(30);
        }
    }

    private static void OpenMenu(CampaignWorld c)
    {
        c.Click(c.Find<MenuButton>());
        c.Step(60);
    }

    private static void OpenOffer(CampaignWorld c)
    {
        var levelUser = c.Find<LevelUser>();
        var offer = c.Find<UpgradePanelController>();
        c.StepUntil(() =>
        {
            levelUser.AddExperience();
            return offer.IsShown;
        }, what: "the offer");
        c.Step(10);
    }

    // Straight into the mode, past the lock: the screens are under test here.
    private static void Endless(CampaignWorld c, bool daily = false)
    {
        GameCore.LevelGen.EndlessMode.Source = new GameCore.Tests.LevelGen.PlainLevelSource();
        GameCore.LevelGen.EndlessMode.Begin(c.World, daily);
        c.StepUntilScene(daily ? GameCore.LevelGen.EndlessMode.DailyScenePath : GameCore.LevelGen.EndlessMode.EndlessScenePath);
        c.Step(30);
    }

    private static void Succeed(CampaignWorld c)
    {
        GameManager.LevelSuccess();
        c.Step(90);
    }

    private static void Fail(CampaignWorld c)
    {
        GameManager.LevelFail();
        c.Step(90);
    }

    private static void Reveal(CampaignWorld c)
    {
        c.Click(c.Find<MergeButton>().button!);
        c.StepUntil(() => c.Find<MergeUI>().unlockedObject!.ActiveSelf, what: "the reveal");
        c.Step(60);
    }

    // Through the settings button under `under`, as a player would press it.
    private static void OpenSettings(CampaignWorld c, Transform under)
    {
        var buttons = new List<GameCore.Settings.SettingsButton>();
        under.SceneObject.GetComponentsInChildren(buttons, includeInactive: false);
        Assert.Single(buttons);
        c.Click(buttons[0].GetComponent<Button>()!);
        c.Step(10);
    }

    // Through the levels button under `under`, as a player would press it.
    private static void OpenMap(CampaignWorld c, Transform under)
    {
        var buttons = new List<LevelMapButton>();
        under.SceneObject.GetComponentsInChildren(buttons, includeInactive: false);
        Assert.Single(buttons);
        c.Click(buttons[0].GetComponent<Button>()!);
        c.Step(10);
    }

    private static void Pause(CampaignWorld c)
    {
        c.Click(c.Find<PauseButton>());
        c.Step(60);
    }
}
