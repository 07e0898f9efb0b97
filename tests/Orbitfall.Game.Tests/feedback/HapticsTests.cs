using System.Numerics;
using GameCore;
using GameCore.Audio;
using GameCore.Feedback;
using GameCore.Scenes;
using GameCore.Settings;
using GameCore.Tests.Levels;
using GameCore.UI;
using Orbitfall.Engine;
using TarnwickGames.Haptics;
using TarnwickGames.SaveSystem;
using Xunit;

namespace Orbitfall.Game.Tests.Feedback;

public sealed class HapticManagerTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Only_a_stored_1_or_no_value_reads_as_on_and_presets_play_only_then(int? stored, bool on)
    {
        var g = new GameTestWorld();
        using var folder = new Orbitfall.Testing.TempFolder();
        g.World.Preferences = new PreferenceStore(Path.Combine(folder.Path, "preferences.json"), g.Log);
        if (stored is int v)
            g.World.Preferences.SetInt(HapticManager.HapticEnabledKey, v);
        var haptics = new MemoryHaptics();
        g.World.Haptics = haptics;
        g.Load(GameTestWorld.Level(Vector3.Zero));

        Assert.Equal(on, HapticManager.IsHapticEnabled);
        HapticManager.Vibrate();
        HapticManager.Vibrate(HapticPreset.Light);
        Assert.Equal(on ? new[] { HapticPreset.Heavy, HapticPreset.Light } : Array.Empty<HapticPreset>(), haptics.Played);

        HapticManager.SetHaptics(!on);
        Assert.Equal(on ? 0 : 1, g.World.Preferences.GetInt(HapticManager.HapticEnabledKey, -1));
        Assert.Equal(!on, HapticManager.IsHapticEnabled);
    }
}

public sealed class HapticControllerTests
{
    // The ship starts far off so it never shoots: only the damage the test deals lands.
    private static (GameTestWorld g, MemoryHaptics haptics, List<PlanetHealth> planets) TwoQuietPlanets()
    {
        var g = new GameTestWorld();
        var haptics = new MemoryHaptics();
        g.World.Haptics = haptics;
        var level = GameTestWorld.Level(new Vector3(0, -400, 0), GameTestWorld.PlanetAt(0, 0), GameTestWorld.PlanetAt(20, 0));
        level.Player.MovementSpeed = 0.0001f;
        g.Load(level);
        g.Step();
        return (g, haptics, g.FindAll<PlanetHealth>());
    }

    [Fact]
    public void Each_damage_to_any_planet_taps_once_and_healing_never_does()
    {
        var (g, haptics, planets) = TwoQuietPlanets();
        g.RunSeconds(1);
        Assert.Empty(haptics.Played);

        planets[0].TakeDamage(1f);
        planets[1].TakeDamage(1f, Vector3.Zero);
        planets[1].TakeDamage(2f);
        g.RunSeconds(1);

        Assert.Equal(new[] { HapticPreset.Light, HapticPreset.Light, HapticPreset.Light }, haptics.Played);
    }

    [Fact]
    public void With_haptics_off_damage_is_silent_and_switching_back_on_taps_from_the_next_damage()
    {
        var (g, haptics, planets) = TwoQuietPlanets();
        var controller = g.Find<HapticController>();
        controller.useHaptics = false;
        planets[0].TakeDamage(1f);
        Assert.Empty(haptics.Played);

        controller.useHaptics = true;
        planets[0].TakeDamage(1f);
        Assert.Single(haptics.Played);
    }

    [Fact]
    public void After_the_scene_goes_the_old_planets_no_longer_reach_the_controller()
    {
        var (g, haptics, planets) = TwoQuietPlanets();
        g.World.Scenes.LoadImmediate("empty", (_, _) => { });
        planets[0].TakeDamage(1f);
        Assert.Empty(haptics.Played);
    }
}

/// <summary>The two switches of the fold-out menu, in the campaign as the player meets them.</summary>
public sealed class SettingsSwitchTests
{
    private const string Tutorial1 = "Scenes/Tutorial/Tutorial1";

    private static CampaignWorld PlayingWithMenuOpen(bool preferences = false)
    {
        var c = preferences ? new CampaignWorld(_ => { }) : new CampaignWorld();
        c.StepUntilScene(Tutorial1);
        c.Click(c.Find<GameStartCanvas>().gameStartButton!);
        c.Step();
        OpenMenu(c);
        return c;
    }

    private static void OpenMenu(CampaignWorld c)
    {
        c.Click(c.Find<MenuButton>());
        c.Step(40);
    }

    private static T Switch<T>(CampaignWorld c) where T : ControllerButton => c.Find<T>();

    private static Color4 IconColor(ControllerButton b) => b.GetComponent<Image>()!.Color;

    private static string IconSprite(ControllerButton b) => b.GetComponent<Image>()!.Sprite!.Name;

    [Fact]
    public void The_haptics_switch_crosses_out_and_dims_its_icon_stops_the_taps_saves_and_a_second_press_restores_it_all()
    {
        using var c = PlayingWithMenuOpen();
        var haptics = new MemoryHaptics();
        c.World.Haptics = haptics;
        var button = Switch<HapticControlButton>(c);
        var planet = c.Find<PlanetHealth>();
        Assert.True(button.IsOn);
        Assert.Equal(ControllerButton.OnColor, IconColor(button));
        Assert.Equal(SpriteNames.IconHaptics, IconSprite(button));

        c.Click(button);
        haptics.Clear();
        planet.TakeDamage(1f);

        Assert.False(button.IsOn);
        Assert.Equal(new Color4(0.5f, 0.5f, 0.5f, 1f), IconColor(button));
        Assert.Equal(SpriteNames.IconHapticsOff, IconSprite(button));
        Assert.False(SaveManager.SavedData.menuData.hapticEnabled);
        Assert.False(c.Find<HapticController>().useHaptics);
        Assert.Empty(haptics.Played);

        c.Click(button);
        planet.TakeDamage(1f);

        Assert.True(button.IsOn);
        Assert.Equal(ControllerButton.OnColor, IconColor(button));
        Assert.Equal(SpriteNames.IconHaptics, IconSprite(button));
        Assert.True(SaveManager.SavedData.menuData.hapticEnabled);
        Assert.Contains(HapticPreset.Light, haptics.Played);
    }

    // Without a pad there is nothing to feel: the menu leaves the switch out and closes up, and the
    // setting stays as it was.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_menu_shows_the_haptics_switch_only_with_a_pad_to_rumble(bool pad)
    {
        var c = new CampaignWorld();
        using var _ = c;
        c.World.Haptics = new MemoryHaptics { IsAvailable = pad };
        c.StepUntilScene(Tutorial1);
        c.Click(c.Find<GameStartCanvas>().gameStartButton!);
        c.Step();
        bool before = GameSettings.Haptics;
        OpenMenu(c);

        var menu = c.Find<MenuButton>();
        var haptics = menu.childButtons.Single(s => s.SceneObject.GetComponentInChildren<HapticControlButton>(includeInactive: true) is not null);
        var last = menu.childButtons[^1];
        Assert.Equal(pad, haptics.SceneObject.ActiveSelf);
        int place = pad ? menu.childButtons.Length : menu.childButtons.Length - 1;
        Assert.Equal((-MenuButton.Gap - last.Size.Y) * place, last.AnchoredPosition.Y, 2);
        Assert.Equal(before, GameSettings.Haptics);
    }

    // Shots and hits keep coming while the switch is on: every damage a planet takes is one tap.
    [Fact]
    public void In_play_every_damage_is_exactly_one_light_tap()
    {
        using var c = PlayingWithMenuOpen();
        // The open menu holds play: fold it away to play on.
        c.Click(c.Find<MenuButton>());
        var haptics = new MemoryHaptics();
        c.World.Haptics = haptics;
        int damages = 0;
        var planets = new List<PlanetHealth>();
        c.World.FindObjectsOfType(planets);
        foreach (var p in planets)
            p.onHealthChanged += () => damages++;

        c.Step(360);

        Assert.True(damages > 3, $"expected the ship to hit, got {damages} hits");
        Assert.Equal(damages, haptics.Played.Count);
        Assert.All(haptics.Played, p => Assert.Equal(HapticPreset.Light, p));
    }

    [Fact]
    public void The_sound_switch_silences_shots_and_its_state_survives_a_restart()
    {
        var c = PlayingWithMenuOpen();
        try
        {
            var button = Switch<SoundControlButton>(c);
            var sound = c.Find<SoundController>();
            Assert.True(button.IsOn);

            c.Click(button);

            Assert.False(sound.isSoundEnabled);
            Assert.False(SaveManager.SavedData.menuData.soundEnabled);
            Assert.Equal(ControllerButton.OffColor, IconColor(button));
            Assert.Equal(SpriteNames.IconSoundOff, IconSprite(button));
            var backend = new Orbitfall.Game.Tests.Audio.CountingAudioBackend();
            c.World.Audio = backend;
            c.Step(240);
            Assert.Equal(0, backend.Plays);

            c.Restart();
            c.StepUntilScene(Tutorial1);
            c.Click(c.Find<GameStartCanvas>().gameStartButton!);
            c.Step();
            Assert.False(c.Find<SoundController>().isSoundEnabled);
            OpenMenu(c);
            var again = Switch<SoundControlButton>(c);
            Assert.False(again.IsOn);
            Assert.Equal(ControllerButton.OffColor, IconColor(again));
            Assert.Equal(SpriteNames.IconSoundOff, IconSprite(again));
            Assert.True(Switch<HapticControlButton>(c).IsOn);
            Assert.Equal(SpriteNames.IconHaptics, IconSprite(Switch<HapticControlButton>(c)));
        }
        finally
        {
            c.Dispose();
        }
    }

    // Killed right after the press: no scene change, no quit. What a new process finds on disk is all there is.
    [Theory]
    [InlineData("haptics")]
    [InlineData("sound")]
    public void A_press_of_a_menu_switch_is_on_disk_at_once_and_the_settings_row_agrees(string which)
    {
        using var c = PlayingWithMenuOpen(preferences: true);
        bool haptics = which == "haptics";
        c.Click(haptics ? Switch<HapticControlButton>(c) : Switch<SoundControlButton>(c));

        var saved = Saver.Load<SavedData>(c.SavePath).menuData;
        var prefs = new PreferenceStore(c.World.Preferences!.FilePath, new MemoryLog());
        Assert.Equal((!haptics, haptics), (saved.hapticEnabled, saved.soundEnabled));
        Assert.Equal(haptics ? 0 : 1, prefs.GetInt(HapticManager.HapticEnabledKey, 1));
        Assert.Equal(haptics ? 0 : 1, SettingsScreen.Current(SettingsScreen.Choice.Haptics));
    }

    [Fact]
    public void The_settings_row_turned_off_while_the_menu_is_folded_shows_on_the_menu_switch_when_it_opens()
    {
        using var c = PlayingWithMenuOpen(preferences: true);
        OpenMenu(c); // folds it in: the switch has been on screen, and is off now
        var screen = c.Find<SettingsScreen>();
        screen.Open();
        c.Step();
        var buttons = new List<Button>();
        screen.panel!.GetComponentsInChildren(buttons, includeInactive: false);
        c.Click(buttons.Single(b => b.Name == "Haptics Off"));
        screen.Close();
        c.Step();

        OpenMenu(c);
        var button = Switch<HapticControlButton>(c);
        Assert.False(button.IsOn);
        Assert.Equal(SpriteNames.IconHapticsOff, IconSprite(button));
    }
}

/// <summary>
/// A level played on its own (the --level run) has no save record: its switches are the one
/// switch all the same, the haptics kept under its preference.
/// </summary>
public sealed class SwitchesWithoutSaveTests
{
    private static GameTestWorld LevelOnItsOwn(Orbitfall.Testing.TempFolder folder, Action<PreferenceStore>? seed = null)
    {
        var g = new GameTestWorld();
        g.World.Preferences = new PreferenceStore(Path.Combine(folder.Path, "preferences.json"), g.Log);
        seed?.Invoke(g.World.Preferences);
        var level = GameTestWorld.Level(new Vector3(0, -400, 0), GameTestWorld.PlanetAt(0, 0));
        level.Player.MovementSpeed = 0.0001f;
        g.Load(level);
        g.Step();
        g.Find<MenuButton>().button!.Click();
        g.Step(40);
        return g;
    }

    [Fact]
    public void The_haptics_preference_is_what_the_settings_row_the_menu_switch_and_the_taps_all_follow()
    {
        using var folder = new Orbitfall.Testing.TempFolder();
        var g = LevelOnItsOwn(folder, store => store.SetInt(HapticManager.HapticEnabledKey, 0));
        var haptics = new MemoryHaptics();
        g.World.Haptics = haptics;
        var button = g.Find<HapticControlButton>();
        var planet = g.Find<PlanetHealth>();

        Assert.Equal(0, SettingsScreen.Current(SettingsScreen.Choice.Haptics));
        Assert.False(button.IsOn);
        planet.TakeDamage(1f);
        Assert.Empty(haptics.Played);

        button.button!.Click();
        planet.TakeDamage(1f);

        Assert.Equal(1, SettingsScreen.Current(SettingsScreen.Choice.Haptics));
        Assert.Equal(new[] { HapticPreset.Light }, haptics.Played);
        Assert.Equal(1, new PreferenceStore(g.World.Preferences!.FilePath, new MemoryLog()).GetInt(HapticManager.HapticEnabledKey, -1));
    }

    // A retry builds the level again: a switch its new controller took as on by default would undo the press.
    [Fact]
    public void The_sound_switch_turned_off_stays_off_over_a_retry()
    {
        using var folder = new Orbitfall.Testing.TempFolder();
        var g = LevelOnItsOwn(folder);
        g.Find<SoundControlButton>().button!.Click();
        g.Load(GameTestWorld.Level(new Vector3(0, 5, 0), GameTestWorld.PlanetAt(0, 0)));
        var backend = new Orbitfall.Game.Tests.Audio.CountingAudioBackend();
        g.World.Audio = backend;
        g.RunSeconds(2);

        Assert.False(g.Find<SoundController>().isSoundEnabled);
        Assert.Equal(0, backend.Plays);
    }
}
