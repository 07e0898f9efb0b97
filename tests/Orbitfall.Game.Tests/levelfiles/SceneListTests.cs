using GameCore.LevelFiles;
using GameCore.Scenes;
using Orbitfall.Game.Tests;
using TarnwickGames.LevelSystem;

namespace GameCore.Tests.Levels;

public class SceneListTests
{
    [Fact]
    public void The_build_lists_the_boot_scene_then_three_tutorials_then_twelve_levels_each_with_a_good_file()
    {
        var list = SceneList.Read(Path.Combine(ContentPaths.Root, SceneList.FileName));

        Assert.Equal(16, list.Entries.Count);
        Assert.True(list.Entries[0].IsBoot);
        Assert.True(LevelManager.IsTransition(list.Paths[0]));
        for (int i = 1; i <= 3; i++)
            Assert.True(LevelManager.IsTutorial(list.Paths[i]), list.Paths[i]);
        for (int i = 4; i < 16; i++)
        {
            Assert.False(LevelManager.IsTutorial(list.Paths[i]) || LevelManager.IsTransition(list.Paths[i]), list.Paths[i]);
            var level = LevelFileReader.Read(Path.Combine(ContentPaths.Root, list.Entries[i].Level!));
            Assert.Equal("", level.TutorialHint);
        }
        Assert.Equal(1, list.FirstTutorialIndex);
        for (int i = 1; i <= 3; i++)
            Assert.NotEqual("", LevelFileReader.Read(Path.Combine(ContentPaths.Root, list.Entries[i].Level!)).TutorialHint);
    }

    [Theory]
    [InlineData("""{"scenes": []}""", "scenes", "at least 1")]
    [InlineData("""{"scenes": [{"path": "Scenes/Levels/A", "level": "a.json"}]}""", "scenes[0].path", "boot scene")]
    [InlineData("""{"scenes": [{"path": "Scenes/Transition/Boot", "level": "a.json"}]}""", "scenes[0].level", "no level file")]
    [InlineData("""{"scenes": [{"path": "Scenes/Transition/Boot"}, {"path": "Scenes/Levels/A"}]}""", "scenes[1].level", "is missing")]
    [InlineData("""{"scenes": [{"path": "Scenes/Transition/Boot"}, {"path": "Scenes/Transition/Two"}]}""", "scenes[1].path", "never be played")]
    [InlineData("""{"scenes": [{"path": "Scenes/Transition/Boot"}, {"path": "A", "level": "a.json"}, {"path": "A", "level": "b.json"}]}""", "scenes[2].path", "twice")]
    [InlineData("""{"scenes": [{"path": "Scenes/Transition/Boot"}, {"path": "A", "levle": "a.json"}]}""", "scenes[1].levle", "not a known field")]
    [InlineData("""{"scenes": [{"path": ""}]}""", "scenes[0].path", "is missing")]
    [InlineData("""{"scenes": [{"path": "Scenes/Transition/Boot"}], "extra": 1}""", "extra", "not a known field")]
    public void A_bad_scene_list_is_refused_naming_the_field(string json, string field, string problem)
    {
        var e = Assert.Throws<LevelFileException>(() => SceneList.Parse(json, "scenes.json"));
        Assert.Equal("scenes.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_scene_list_naming_a_missing_level_file_is_refused_on_reading()
    {
        using var folder = new Orbitfall.Testing.TempFolder();
        var file = folder.File(SceneList.FileName);
        File.WriteAllText(file, """{"scenes": [{"path": "Scenes/Transition/Boot"}, {"path": "Scenes/Levels/A", "level": "levels/nowhere.json"}]}""");

        var e = Assert.Throws<LevelFileException>(() => SceneList.Read(file));
        Assert.Equal("scenes[1].level", e.Field);
        Assert.Contains("nowhere.json", e.Problem);
    }

    [Theory]
    [InlineData("""{"hint": "  Hold to fly faster.  "}""", "Hold to fly faster.")]
    [InlineData("""{}""", "")]
    public void A_level_file_may_carry_a_tutorial_hint(string tutorial, string expected)
    {
        string json = """{"player": {"position": [0, -5]}, "planets": [{"position": [0, 0], "orbit": {"radius": 4}}], "tutorial": """ + tutorial + "}";
        var level = LevelFileReader.Parse(json, "t.json");
        Assert.Equal(expected, level.TutorialHint);
    }

    [Fact]
    public void A_misspelt_field_in_the_tutorial_section_is_refused()
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(
            """{"player": {"position": [0, -5]}, "planets": [{"position": [0, 0], "orbit": {"radius": 4}}], "tutorial": {"hnit": "x"}}""", "t.json"));
        Assert.Equal("tutorial.hnit", e.Field);
    }
}
