/*
 * Drives the level map in a campaign that starts from files written beforehand: opening it from
 * the pause screen, moving through it by keys, replaying an earlier level and closing it again.
 * AtLevel03 fills the data folder for CampaignWorld, each test steps until Level03 is loaded, and
 * Press then feeds single keys through ScriptedDevices. LevelManager's static indices show whether
 * a replay leaves the campaign's own progress where it was.
 */
using System.Text;
using GameCore.Records;
using GameCore.Tests.Controls;
using GameCore.Tests.Levels;
using GameCore.UI;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.Tests.Records;

public sealed class LevelMapTests
{
    private const string Level02 = "Scenes/Levels/Level02";
    private const string Level03 = "Scenes/Levels/Level03";

    // A player at the third level of the first lap (level number 6: three tutorials before it),
    // with a record on the first level.
    private static void AtLevel03(string folder)
    {
        // currentLevelIndex counts from zero, so 2 is the third level, while uiLevelIndex 6 adds
        // the three tutorials to it. The save is stored as Base64 text of this JSON; the record
        // book below is plain JSON.
        string save = "{\"uiLevelIndex\":6,\"currentLevelIndex\":2,\"playerData\":{\"damage\":1,\"fireRate\":3,\"boostedSpeed\":24},"
            + "\"menuData\":{\"soundEnabled\":true,\"hapticEnabled\":true},\"uiData\":{\"unlockedLevel\":0},\"childRockets\":[]}";
        File.WriteAllText(Path.Combine(folder, "data.ksv"), Convert.ToBase64String(Encoding.ASCII.GetBytes(save)));
        // The number after # is the lap, the second argument of RecordBook.Get, so this is Level01
        // on lap 1.
        File.WriteAllText(Path.Combine(folder, RecordBook.FileName),
            "{\"ints\":{\"Level01#1.stars\":2,\"Level01#1.crossings\":3},\"floats\":{\"Level01#1.seconds\":41.25}}");
    }

    /// <summary>
    /// Holds the key for one step and releases it for another; without the released step, two
    /// presses of Down in a row would look like one long press.
    /// </summary>
    private static void Press(CampaignWorld c, ScriptedDevices keys, Key key)
    {
        keys.Keys.Add(key);
        c.Step();
        keys.Keys.Remove(key);
        c.Step();
    }

    [Fact]
    public void The_map_opens_from_the_pause_screen_locks_later_levels_and_replays_a_reached_one_by_keys_alone()
    {
        using var c = new CampaignWorld(AtLevel03);
        // The pointer is parked off the screen so it rests on no button and the focus moves by
        // keys alone.
        var keys = new ScriptedDevices { Pointer = new System.Numerics.Vector2(-100f, -100f) };
        c.World.InputSource = keys;
        c.StepUntilScene(Level03);
        // Kept to show later that neither the replay nor the return from it moves the campaign's
        // level number.
        int levelNumber = LevelManager.UILevelIndex;

        Press(c, keys, Key.Escape);
        Assert.True(c.Find<PauseScreen>().IsShown);
        Assert.Equal(PauseScreen.ResumeCaption + " Button", c.World.UI.FocusedButton?.Name);
        // Resume, Retry, then the row of Settings and Levels.
        Press(c, keys, Key.Down);
        Press(c, keys, Key.Down);
        Press(c, keys, Key.Right);
        Assert.Equal("Levels Button", c.World.UI.FocusedButton?.Name);
        Press(c, keys, Key.Enter);
        c.Step();

        var map = c.Find<LevelMapScreen>();
        var cells = map.Cells;
        Assert.Equal(12, cells.Count(x => !x.Entry.Tutorial));
        Assert.Equal(3, cells.Count(x => x.Entry.Tutorial));
        // The save stands at the third level, so the first three can be chosen and the fourth and
        // fifth are locked.
        Assert.Equal(new[] { true, true, true, false, false }, cells.Where(x => !x.Entry.Tutorial).Take(5).Select(x => x.Button.Interactable));
        Assert.All(cells.Where(x => x.Entry.Tutorial), x => Assert.True(x.Button.Interactable));
        // The values come straight from the book AtLevel03 wrote, in the order seconds, stars,
        // crossings.
        Assert.Equal(new LevelRecord(41.25f, 2, 3), cells.First(x => x.Entry.ScenePath.EndsWith("Level01", StringComparison.Ordinal)).Entry.Record);
        // The focus starts on the level being played.
        Assert.Same(map.CellOf(c.Scenes.IndexOf(Level03)), c.World.UI.FocusedButton);

        // The focus passes over the locked levels (down from the third goes to the third tutorial),
        // and a pointer press on one does nothing.
        Press(c, keys, Key.Down);
        Assert.Same(map.CellOf(c.Scenes.IndexOf("Scenes/Tutorial/Tutorial3")), c.World.UI.FocusedButton);
        c.Click(map.CellOf(c.Scenes.IndexOf("Scenes/Levels/Level06")));
        Assert.True(map.IsOpen);

        // Up leads from the third tutorial back to the third level, and Left from there to the
        // second.
        Press(c, keys, Key.Up);
        Press(c, keys, Key.Left);
        Assert.Same(map.CellOf(c.Scenes.IndexOf(Level02)), c.World.UI.FocusedButton);
        Press(c, keys, Key.Enter);
        Assert.False(map.IsOpen);
        c.StepUntilScene(Level02);
        // ReplayBuildIndex holds the scene's index while a replay runs and is back at -1 once the
        // campaign goes on.
        Assert.Equal(c.Scenes.IndexOf(Level02), LevelManager.ReplayBuildIndex);
        Assert.Equal(levelNumber, LevelManager.UILevelIndex);

        // Next, after the replay, goes back to the level the campaign is at, not past it.
        LevelManager.LoadNextLevel(null);
        c.StepUntilScene(Level03);
        Assert.Equal(levelNumber, LevelManager.UILevelIndex);
        Assert.Equal(-1, LevelManager.ReplayBuildIndex);
    }

    [Fact]
    public void Back_and_escape_close_the_map_and_statistics_opens_over_it()
    {
        using var c = new CampaignWorld(AtLevel03);
        var keys = new ScriptedDevices { Pointer = new System.Numerics.Vector2(-100f, -100f) };
        c.World.InputSource = keys;
        c.StepUntilScene(Level03);
        Press(c, keys, Key.Escape);
        // Opened directly instead of through the pause screen's buttons, with the pause screen
        // still shown beneath it.
        var map = LevelMapScreen.Open(c.World);
        c.Step();
        map.StatisticsButton.Click();
        var stats = c.Find<StatisticsScreen>();
        c.Step();
        Assert.Same(stats.BackButton, c.World.UI.FocusedButton);
        // Each Escape closes only the topmost screen: first the statistics, then the map, and the
        // pause screen is still there after both.
        Press(c, keys, Key.Escape);
        Assert.False(stats.IsOpen);
        Assert.True(map.IsOpen);
        Press(c, keys, Key.Escape);
        Assert.False(map.IsOpen);
        Assert.True(c.Find<PauseScreen>().IsShown);
    }
}
