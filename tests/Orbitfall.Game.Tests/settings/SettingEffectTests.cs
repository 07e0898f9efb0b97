using GameCore.Feedback;
using GameCore.Settings;
using Orbitfall.Engine;
using TarnwickGames.Audio;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Settings;

/// <summary>
/// Each setting, pressed on the settings screen as a player would, and what it changes in the game.
/// Every case starts from the defaults, so a press that did nothing fails its check.
/// </summary>
public class SettingEffectTests
{
    private sealed record Case(string[] Presses, Action<SettingsFixture> Check);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["game speed 60 %: play runs at 0.6"] = new(new[] { "Game speed 60 %" }, f =>
        {
            Assert.Equal(0.6f, f.World.Time.TimeScale, 4);
            Assert.Equal(60, f.World.Preferences!.GetInt(GameSettings.GameSpeedKey));
        }),
        ["game speed 80 %: play runs at 0.8"] = new(new[] { "Game speed 80 %" }, f => Assert.Equal(0.8f, f.World.Time.TimeScale, 4)),
        ["reduced motion: no shake"] = new(new[] { "Reduced motion On" }, f =>
        {
            var shaker = f.Campaign.Find<CameraShaker>();
            shaker.Shake();
            f.Campaign.Step();
            Assert.False(shaker.IsShaking);
        }),
        ["reduced motion: no hit flash, fewer sparks"] = new(new[] { "Reduced motion On" }, f =>
        {
            var vfx = f.Campaign.Find<DamageVFXController>();
            var flash = f.Campaign.Find<HitVFXController>().hitParticle!;
            Assert.All(flash.Bursts, b => Assert.Equal(0, b.Count));
            var kill = vfx.killParticle!;
            int full = kill.GetComponent<CalmParticles>()!.fullBursts.Sum(b => b.Count);
            int calm = kill.Bursts.Sum(b => b.Count);
            Assert.InRange(calm, 1, full / 2);
            var charge = vfx.chargeParticles[0];
            Assert.True(charge.EmissionRate < charge.GetComponent<CalmParticles>()!.fullRate);
        }),
        ["text size 150 %: a roomy label grows by half at once"] = new(new[] { "Text size 150 %" }, f =>
        {
            var label = Label(f, "Volume Label");
            Assert.Equal(label.GetComponent<ScaledText>()!.baseSize * 1.5f, label.FontSize, 3);
        }),
        ["text size 125 %: a label held by its box grows only to the box"] = new(new[] { "Text size 125 %" }, f =>
        {
            var label = Label(f, "Title");
            Assert.InRange(label.FontSize, label.GetComponent<ScaledText>()!.baseSize, label.Rect!.LayoutSize.Y);
        }),
        ["planet gauge off: no ring"] = new(new[] { "Planet gauge Off" }, f =>
            Assert.All(f.FindAll<PlanetGauge>(), g => Assert.False(g.IsShown))),
        ["hold mode toggle: stored for the boost"] = new(new[] { "Boost Toggle" }, f =>
            Assert.Equal(GameSettings.HoldModeToggle, f.World.Preferences!.GetInt(GameSettings.HoldModeKey))),
        ["haptics off: no tap on damage"] = new(new[] { "Haptics Off" }, f =>
        {
            var haptics = new MemoryHaptics();
            f.World.Haptics = haptics;
            f.Campaign.Find<PlanetHealth>().TakeDamage(1f);
            f.Campaign.Step(90);
            Assert.Empty(haptics.Played);
            Assert.False(SaveManager.SavedData.menuData.hapticEnabled);
        }),
        ["volume down: the global level by a tenth"] = new(new[] { "Volume Down" }, f =>
        {
            Assert.Equal(0.9f, AudioManager.VolumeLevel, 4);
            Assert.Equal(0.9f, f.World.Preferences!.GetFloat(AudioManager.VolumeKey), 4);
            Assert.Equal(1f, AudioManager.LevelFor(AudioBus.Music) / AudioManager.VolumeLevel, 4);
        }),
        ["volume down to nothing: muted, the level kept"] = new(Enumerable.Repeat("Volume Down", 10).ToArray(), f =>
        {
            Assert.True(AudioManager.IsMuted);
            Assert.Equal(1, f.World.Preferences!.GetInt(AudioManager.MuteKey));
            Assert.Equal(0.1f, f.World.Preferences!.GetFloat(AudioManager.VolumeKey), 4);
            Assert.Equal(0f, AudioManager.LevelFor(AudioBus.Effects));
        }),
        ["volume up from muted: unmuted at one step"] = new(Enumerable.Repeat("Volume Down", 10).Append("Volume Up").ToArray(), f =>
        {
            Assert.False(AudioManager.IsMuted);
            Assert.Equal(0.1f, AudioManager.VolumeLevel, 4);
        }),
        ["effects down: effects only"] = new(new[] { "Effects Down", "Effects Down" }, f =>
        {
            Assert.Equal(0.8f, AudioManager.LevelFor(AudioBus.Effects), 4);
            Assert.Equal(1f, AudioManager.LevelFor(AudioBus.Music), 4);
        }),
        ["music down: music only"] = new(new[] { "Music Down" }, f =>
        {
            Assert.Equal(0.9f, AudioManager.LevelFor(AudioBus.Music), 4);
            Assert.Equal(1f, AudioManager.LevelFor(AudioBus.Effects), 4);
        }),
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_setting_changes_what_it_names(string name)
    {
        var c = Cases[name];
        using var f = new SettingsFixture();
        f.OpenFromStart();
        foreach (var press in c.Presses)
            f.Press(press);
        // The screen's own labels are checked while it is up; the rest once play runs.
        if (name.StartsWith("text size", StringComparison.Ordinal))
        {
            c.Check(f);
            return;
        }
        f.CloseAndPlay();
        f.Campaign.Step(2);
        c.Check(f);
    }

    [Fact]
    public void The_defaults_leave_the_game_as_it_was()
    {
        using var f = new SettingsFixture();
        f.OpenFromStart();
        f.CloseAndPlay();
        f.Campaign.Step(2);

        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.All(f.FindAll<PlanetGauge>(), g => Assert.True(g.IsShown));
        Assert.All(f.FindAll<ScaledText>(), t => Assert.Equal(t.baseSize, t.GetComponent<TextLabel>()!.FontSize));
        var flash = f.Campaign.Find<HitVFXController>().hitParticle!;
        Assert.Equal(1, flash.Bursts.Sum(b => b.Count));
        Assert.Equal(GameSettings.HoldModeHold, GameSettings.HoldMode);
    }

    [Fact]
    public void The_chosen_button_is_marked_by_more_than_colour()
    {
        using var f = new SettingsFixture();
        f.OpenFromStart();
        f.Press("Game speed 80 %");

        var row = f.Screen.choiceRows.Single(r => r.choice == SettingsScreen.Choice.GameSpeed);
        var shown = row.underlines.Select(u => u.DrawColor.A > 0.5f).ToArray();
        Assert.Equal(new[] { false, true, false }, shown);
    }

    [Fact]
    public void The_settings_screen_holds_play_until_Back()
    {
        using var f = new SettingsFixture();
        f.Campaign.Click(f.Campaign.Find<GameCore.UI.GameStartCanvas>().gameStartButton!);
        f.Campaign.Step();
        f.Campaign.Click(f.Campaign.Find<GameCore.UI.MenuButton>());
        f.Campaign.Step(60);
        var menuSettings = f.FindAll<SettingsButton>().Single(b => b.Transform.Parent?.Parent?.Name == "Menu");
        f.Campaign.Click(menuSettings.GetComponent<Button>()!);
        f.Campaign.Step();
        Assert.Equal(0f, f.World.Time.TimeScale);

        f.Press("Game speed 60 %");
        f.Campaign.Step();
        Assert.Equal(0f, f.World.Time.TimeScale);

        f.Press("Back Button");
        f.Campaign.Step();
        Assert.False(f.Screen.IsShown);
        // Back at the menu, still open: it holds play until it folds away.
        Assert.Equal(0f, f.World.Time.TimeScale);
        f.Campaign.Click(f.Campaign.Find<GameCore.UI.MenuButton>());
        Assert.Equal(0.6f, f.World.Time.TimeScale, 4);
    }

    [Fact]
    public void The_menu_haptics_switch_follows_the_settings_screen()
    {
        using var f = new SettingsFixture();
        f.CloseAndPlayFromStart();
        f.Campaign.Click(f.Campaign.Find<GameCore.UI.MenuButton>());
        f.Campaign.Step(60);
        var menuSwitch = f.Campaign.Find<GameCore.UI.HapticControlButton>();
        Assert.True(menuSwitch.IsOn);

        f.Campaign.Click(f.FindAll<SettingsButton>().Single(b => b.Transform.Parent?.Parent?.Name == "Menu"));
        f.Campaign.Step();
        f.Press("Haptics Off");

        Assert.False(menuSwitch.IsOn);
    }

    // Controls stacks the key bindings on the settings, which keep holding play; its Back comes back to them.
    [Fact]
    public void Controls_opens_the_bindings_over_the_settings_and_back_returns_to_them()
    {
        using var f = new SettingsFixture();
        f.OpenFromStart();
        f.Press("Controls Button");
        f.Campaign.Step();

        var controls = f.Campaign.Find<GameCore.Controls.ControlsScreen>();
        Assert.True(controls.IsOpen);
        Assert.Empty(Layout.LayoutWalker.Problems(f.World));

        f.Campaign.Click(controls.BackButton);
        f.Campaign.Step();

        Assert.False(controls.IsOpen);
        Assert.True(f.Screen.IsShown);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    private static TextLabel Label(SettingsFixture f, string name)
    {
        var labels = new List<TextLabel>();
        f.Screen.panel!.GetComponentsInChildren(labels, includeInactive: false);
        return labels.First(l => l.Name == name);
    }
}
