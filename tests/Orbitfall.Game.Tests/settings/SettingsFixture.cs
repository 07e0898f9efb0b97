using GameCore.Settings;
using GameCore.Tests.Levels;
using GameCore.UI;
using Orbitfall.Engine;

namespace GameCore.Tests.Settings;

/// <summary>The game from its boot scene with a preference store, on the first tutorial's start screen, and the settings screen's buttons by name.</summary>
internal sealed class SettingsFixture : IDisposable
{
    public const string Tutorial1 = "Scenes/Tutorial/Tutorial1";

    public SettingsFixture(Action<string>? seed = null)
    {
        Campaign = new CampaignWorld(seed ?? (_ => { }));
        Campaign.StepUntilScene(Tutorial1);
    }

    public CampaignWorld Campaign { get; }
    public World World => Campaign.World;
    public SettingsScreen Screen => Campaign.Find<SettingsScreen>();
    public string PreferencesPath => World.Preferences!.FilePath;

    /// <summary>Presses the start screen's settings button, as a player would.</summary>
    public void OpenFromStart()
    {
        var start = Campaign.Find<GameStartCanvas>().canvas!;
        var buttons = new List<SettingsButton>();
        start.SceneObject.GetComponentsInChildren(buttons, includeInactive: false);
        Campaign.Click(buttons.Single().GetComponent<Button>()!);
        Campaign.Step();
        Assert.True(Screen.IsShown, "the settings screen did not open");
    }

    /// <summary>Presses the settings screen's button of this name (e.g. "Game speed 60 %", "Volume Down", "Back Button").</summary>
    public void Press(string name)
    {
        var buttons = new List<Button>();
        Screen.panel!.GetComponentsInChildren(buttons, includeInactive: false);
        var button = buttons.SingleOrDefault(b => b.Name == name) ?? throw new InvalidOperationException($"no button '{name}' on the settings screen");
        Campaign.Click(button);
    }

    /// <summary>Back, then Play: the first tutorial running.</summary>
    public void CloseAndPlay()
    {
        Press("Back Button");
        Campaign.Click(Campaign.Find<GameStartCanvas>().gameStartButton!);
        Campaign.Step();
    }

    /// <summary>Play, straight from the start screen.</summary>
    public void CloseAndPlayFromStart()
    {
        Campaign.Click(Campaign.Find<GameStartCanvas>().gameStartButton!);
        Campaign.Step();
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        World.FindObjectsOfType(list);
        return list;
    }

    public void Dispose() => Campaign.Dispose();
}
