using Orbitfall.Engine;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

public class LevelSequenceTests
{
    [Theory]
    [InlineData("Scenes/Transition/Boot", false, false)]
    [InlineData("Scenes/transition/boot", false, false)]
    [InlineData("Boot/Transitions", false, false)] // the word inside a longer one still counts
    [InlineData("Scenes/TRANSITION/Boot", true, false)] // capitals only: playable
    [InlineData("Scenes/Tutorial/First", true, true)]
    [InlineData("Scenes/Levels/tutorial-two", true, true)]
    [InlineData("Scenes/TUTORIAL/Three", true, false)]
    [InlineData("Scenes/Transition/Tutorial", false, true)] // a tutorial that names a transition is never played
    [InlineData("Scenes/Levels/Level01", true, false)]
    public void Scene_discovery_reads_the_four_spellings_anywhere_in_the_path(string path, bool playable, bool tutorial)
    {
        var s = new SequenceWorld("Scenes/Transition/Boot", path);
        LevelManager.FindScenes();

        Assert.Equal(playable, LevelManager.playableSceneIndexes.Contains(1));
        Assert.Equal(tutorial, LevelManager.tutorialSceneIndexes.Contains(1));
        Assert.DoesNotContain(0, LevelManager.playableSceneIndexes);
    }

    // Each row: tutorials and levels in the build, the level number and position the record starts
    // from, and the build indices loaded first and then after each won level.
    [Theory]
    [InlineData(0, 3, 1, 0, "1,2,3,1,2", "0,1,2,0,1")] // no tutorials: one on each time, wrapping to the first
    [InlineData(1, 2, 1, 0, "1,2,3,2,3", "0,0,1,0,1")] // won at number 1, the tutorial leaves at once: 0 to -1 to 0
    [InlineData(1, 2, 0, 0, "1,2,3,2,3", "0,1,1,0,1")] // from 0 it leaves after the next level: 1 to 0 to 1
    [InlineData(3, 2, 1, 0, "1,2,3,4,5,4,5", "0,1,2,0,1,0,1")] // after the tutorials the wrap goes to the first level
    [InlineData(0, 1, 1, 0, "1,1,1", "0,0,0")] // one level: it follows itself
    public void Won_levels_follow_the_build_order_and_drop_the_tutorials_once_done(int tutorials, int levels, int uiStart, int positionStart,
        string expected, string expectedPositions)
    {
        var s = new SequenceWorld(SequenceWorld.Build(tutorials, levels));
        s.StartRun(uiStart, positionStart);

        var loaded = new List<int> { s.LoadCurrent() };
        var positions = new List<int> { LevelManager.currentLevelIndex };
        int wins = expected.Split(',').Length - 1;
        for (int i = 0; i < wins; i++)
        {
            loaded.Add(s.WinAndLoadNext());
            positions.Add(LevelManager.currentLevelIndex);
            // The record follows every step, so whatever is written next holds it.
            Assert.Equal(LevelManager.currentLevelIndex, SaveManager.SavedData.currentLevelIndex);
            Assert.Equal(LevelManager.UILevelIndex, SaveManager.SavedData.uiLevelIndex);
        }

        Assert.Equal(expected, string.Join(",", loaded));
        Assert.Equal(expectedPositions, string.Join(",", positions));
        Assert.Equal(uiStart + wins, LevelManager.UILevelIndex);
    }

    // A restart rebuilds the lists with the tutorials in them; the saved position must still lead
    // where an uninterrupted run would go next, at every point of the sequence.
    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(1, 3, 1)]
    [InlineData(1, 3, 0)]
    [InlineData(3, 4, 1)]
    [InlineData(3, 4, 0)]
    public void After_a_restart_at_any_point_the_run_goes_on_where_it_would_have(int tutorials, int levels, int uiStart)
    {
        var paths = SequenceWorld.Build(tutorials, levels);
        var straight = new List<(int ui, int position, int next)>();
        var s = new SequenceWorld(paths);
        s.StartRun(uiStart, 0);
        s.LoadCurrent();
        for (int i = 0; i < tutorials + 2 * levels; i++)
        {
            int next = s.WinAndLoadNext();
            straight.Add((SaveManager.SavedData.uiLevelIndex, SaveManager.SavedData.currentLevelIndex, next));
        }

        foreach (var (ui, position, next) in straight)
        {
            var restarted = new SequenceWorld(paths);
            restarted.StartRun(ui, position);
            Assert.Equal(next, restarted.LoadCurrent());
        }
    }

    [Fact]
    public void A_player_past_the_tutorials_is_not_sent_back_into_one_after_a_restart()
    {
        var s = new SequenceWorld(SequenceWorld.Build(3, 2));
        // Won all three tutorials from number 1: number 4, position 0 of the list without them.
        s.StartRun(uiLevelIndex: 4, currentLevelIndex: 0);

        Assert.Equal(4, s.LoadCurrent());
        Assert.Equal(5, s.WinAndLoadNext());
        Assert.Equal(4, s.WinAndLoadNext());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(2)] // exactly one past the end
    [InlineData(-4)]
    public void A_saved_position_outside_the_playable_list_loads_the_first_level(int savedPosition)
    {
        var s = new SequenceWorld(SequenceWorld.Build(0, 2));
        s.StartRun(uiLevelIndex: 9, currentLevelIndex: savedPosition);

        Assert.Equal(1, s.LoadCurrent());
        Assert.Equal(0, SaveManager.SavedData.currentLevelIndex);
        Assert.Contains(s.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(savedPosition.ToString()));
        Assert.Equal(2, s.WinAndLoadNext());
    }

    [Fact]
    public void A_build_without_playable_scenes_logs_and_loads_nothing()
    {
        var s = new SequenceWorld("Scenes/Transition/Boot");
        s.StartRun(1, 0);

        LevelManager.LoadScene(null);
        s.World.Step(SequenceWorld.Dt);

        Assert.Equal(-1, s.World.Scenes.ActiveScene.BuildIndex);
        Assert.Contains(s.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
