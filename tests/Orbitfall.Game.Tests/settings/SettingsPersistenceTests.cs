using GameCore.Settings;
using Orbitfall.Engine;
using TarnwickGames.Audio;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Settings;

/// <summary>Settings kept across runs: written through at the press, read back with their defaults, bad values refused one by one.</summary>
public class SettingsPersistenceTests
{
    private static readonly string[] EveryChange =
    {
        "Volume Down", "Effects Down", "Effects Down", "Music Down", "Music Down", "Music Down",
        "Haptics Off", "Reduced motion On", "Game speed 80 %", "Boost Toggle", "Text size 125 %", "Planet gauge Off",
    };

    private static void AssertChanged()
    {
        Assert.Equal(0.9f, AudioManager.VolumeLevel, 4);
        Assert.Equal(0.8f, AudioManager.EffectsVolume, 4);
        Assert.Equal(0.7f, AudioManager.MusicVolume, 4);
        Assert.False(GameSettings.Haptics);
        Assert.True(GameSettings.ReducedMotion);
        Assert.Equal(80, GameSettings.GameSpeedPercent);
        Assert.Equal(GameSettings.HoldModeToggle, GameSettings.HoldMode);
        Assert.Equal(125, GameSettings.TextSizePercent);
        Assert.False(GameSettings.PlanetGauge);
    }

    [Fact]
    public void Every_setting_survives_a_restart()
    {
        using var f = new SettingsFixture();
        f.OpenFromStart();
        foreach (var press in EveryChange)
            f.Press(press);
        f.Press("Back Button");

        f.Campaign.Restart();
        f.Campaign.StepUntilScene(SettingsFixture.Tutorial1);

        AssertChanged();
        f.Campaign.Click(f.Campaign.Find<GameCore.UI.GameStartCanvas>().gameStartButton!);
        f.Campaign.Step();
        Assert.Equal(0.8f, f.World.Time.TimeScale, 4);
    }

    // Killed right after the presses: nothing more runs, no quit, no scene change, no second of
    // delay for the store. What a new process finds on disk is all there is.
    [Fact]
    public void Every_setting_is_on_disk_the_moment_it_is_pressed()
    {
        using var f = new SettingsFixture();
        f.OpenFromStart();
        string prefs = f.PreferencesPath;
        string save = SaveManager.SavePath;
        foreach (var press in EveryChange)
            f.Press(press);

        var onDisk = new PreferenceStore(prefs, new MemoryLog());
        Assert.Equal(0.9f, onDisk.GetFloat(AudioManager.VolumeKey), 4);
        Assert.Equal(0.8f, onDisk.GetFloat(AudioManager.EffectsVolumeKey), 4);
        Assert.Equal(0.7f, onDisk.GetFloat(AudioManager.MusicVolumeKey), 4);
        Assert.Equal(0, onDisk.GetInt(TarnwickGames.Haptics.HapticManager.HapticEnabledKey, 1));
        Assert.Equal(1, onDisk.GetInt(GameSettings.ReducedMotionKey));
        Assert.Equal(80, onDisk.GetInt(GameSettings.GameSpeedKey));
        Assert.Equal(GameSettings.HoldModeToggle, onDisk.GetInt(GameSettings.HoldModeKey));
        Assert.Equal(125, onDisk.GetInt(GameSettings.TextSizeKey));
        Assert.Equal(0, onDisk.GetInt(GameSettings.PlanetGaugeKey, 1));
        Assert.False(Saver.Load<SavedData>(save).menuData.hapticEnabled);
    }

    // One bad entry among good ones: it alone falls back, with one line naming it.
    [Theory]
    [InlineData("GameSpeed", "75", "ReducedMotion")]
    [InlineData("GameSpeed", "0", "TextSize")]
    [InlineData("TextSize", "200", "GameSpeed")]
    [InlineData("TextSize", "-125", "HoldMode")]
    [InlineData("HoldMode", "2", "PlanetGauge")]
    [InlineData("ReducedMotion", "7", "TextSize")]
    [InlineData("PlanetGauge", "-1", "GameSpeed")]
    public void A_value_outside_its_set_falls_back_to_its_default_and_logs_one_line(string key, string bad, string goodKey)
    {
        int good = Good[goodKey];
        using var f = new SettingsFixture(folder => File.WriteAllText(Path.Combine(folder, "preferences.json"),
            "{\"ints\":{\"" + key + "\":" + bad + ",\"" + goodKey + "\":" + good + "},\"floats\":{}}"));

        Assert.Equal(Default[key], Read(key));
        Assert.Equal(good, Read(goodKey));
        _ = Read(key);
        Assert.Single(f.Campaign.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"'{key}'", StringComparison.Ordinal));
    }

    // The volumes keep their meaning: clamped into 0..1, as before, and now said in one line; the
    // other volume beside it is read as stored.
    [Theory]
    [InlineData("VolumeKEY", "7", 1f, "MusicVolume")]
    [InlineData("EffectsVolume", "-0.5", 0f, "MusicVolume")]
    [InlineData("MusicVolume", "1.5", 1f, "VolumeKEY")]
    public void A_volume_outside_0_to_1_is_clamped_and_logs_one_line(string key, string bad, float used, string goodKey)
    {
        using var f = new SettingsFixture(folder => File.WriteAllText(Path.Combine(folder, "preferences.json"),
            "{\"ints\":{},\"floats\":{\"" + key + "\":" + bad + ",\"" + goodKey + "\":0.4}}"));

        Assert.Equal(used, Volume(key));
        Assert.Equal(0.4f, Volume(goodKey), 4);
        Assert.Single(f.Campaign.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"'{key}'", StringComparison.Ordinal));
    }

    private static float Volume(string key) => key switch
    {
        "VolumeKEY" => AudioManager.VolumeLevel,
        "EffectsVolume" => AudioManager.EffectsVolume,
        _ => AudioManager.MusicVolume,
    };

    // Stored as a float (a hand edit, another build), a whole number is that number; a fraction is bad.
    [Theory]
    [InlineData("80.0", 80)]
    [InlineData("80.5", 100)]
    public void A_setting_stored_as_a_float_counts_when_it_is_whole(string stored, int expected)
    {
        using var f = new SettingsFixture(folder => File.WriteAllText(Path.Combine(folder, "preferences.json"),
            "{\"ints\":{},\"floats\":{\"GameSpeed\":" + stored + "}}"));

        Assert.Equal(expected, GameSettings.GameSpeedPercent);
        Assert.Equal(expected == 100 ? 1 : 0,
            f.Campaign.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("'GameSpeed'", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_value_the_game_does_not_offer_is_refused_when_set()
    {
        using var f = new SettingsFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => GameSettings.GameSpeedPercent = 50);
        Assert.Throws<ArgumentOutOfRangeException>(() => GameSettings.TextSizePercent = 110);
        Assert.Equal(100, GameSettings.GameSpeedPercent);
    }

    private static readonly Dictionary<string, int> Good = new()
    {
        ["GameSpeed"] = 60,
        ["TextSize"] = 150,
        ["HoldMode"] = 1,
        ["ReducedMotion"] = 1,
        ["PlanetGauge"] = 0,
    };

    private static readonly Dictionary<string, int> Default = new()
    {
        ["GameSpeed"] = 100,
        ["TextSize"] = 100,
        ["HoldMode"] = 0,
        ["ReducedMotion"] = 0,
        ["PlanetGauge"] = 1,
    };

    private static int Read(string key) => key switch
    {
        "GameSpeed" => GameSettings.GameSpeedPercent,
        "TextSize" => GameSettings.TextSizePercent,
        "HoldMode" => GameSettings.HoldMode,
        "ReducedMotion" => GameSettings.ReducedMotion ? 1 : 0,
        _ => GameSettings.PlanetGauge ? 1 : 0,
    };
}
