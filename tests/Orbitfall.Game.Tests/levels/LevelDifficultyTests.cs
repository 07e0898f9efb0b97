using GameCore.Scenes;
using Orbitfall.Game.Tests;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

public class LevelDifficultyTests
{
    [Theory]
    [InlineData(-3, 1f)]
    [InlineData(0, 1f)]
    [InlineData(1, 1.08f)]
    [InlineData(10, 1.8f)]
    [InlineData(37, 3.96f)]
    [InlineData(38, 4f)]
    [InlineData(500, 4f)]
    public void The_factor_grows_a_step_a_level_from_one_up_to_its_ceiling(int levelsPast, float factor) =>
        Assert.Equal(factor, LevelDifficulty.Factor(levelsPast), 4);

    private static (float Max, float Heal)[] FromFile(string file) =>
        LevelFileReader.Read(Path.Combine(ContentPaths.Levels, file)).Planets.Select(p => (p.MaxHealth, p.HealSpeed)).ToArray();

    private static (float Max, float Heal)[] InScene(CampaignWorld c)
    {
        var healths = new List<PlanetHealth>();
        c.World.FindObjectsOfType(healths);
        return healths.Select(h => (h.MaxHealth, h.healSpeed)).OrderBy(x => x.MaxHealth).ThenBy(x => x.healSpeed).ToArray();
    }

    [Fact]
    public void A_later_campaign_level_scales_its_planets_and_the_tutorials_and_the_first_level_do_not()
    {
        using var c = new CampaignWorld();
        c.StepUntilScene("Scenes/Tutorial/Tutorial1");
        Assert.Equal(FromFile("tutorial1.json").OrderBy(x => x.Max).ToArray(), InScene(c));

        // A save past the tutorials: the sixth level, the ninth one played.
        SaveManager.SavedData.uiLevelIndex = 9;
        SaveManager.SavedData.currentLevelIndex = 5;
        SaveManager.SaveLocal();
        c.Restart();
        c.StepUntilScene("Scenes/Levels/Level06");

        float f = LevelDifficulty.Factor(9 - 1 - 3);
        var expected = FromFile("level06.json").Select(x => (x.Max * f, x.Heal * f)).OrderBy(x => x.Item1).ThenBy(x => x.Item2).ToArray();
        var actual = InScene(c);
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Item1, actual[i].Max, 3);
            Assert.Equal(expected[i].Item2, actual[i].Heal, 3);
        }

        SaveManager.SavedData.uiLevelIndex = 4;
        SaveManager.SavedData.currentLevelIndex = 0;
        SaveManager.SaveLocal();
        c.Restart();
        c.StepUntilScene("Scenes/Levels/Level01");
        Assert.Equal(FromFile("level01.json").OrderBy(x => x.Max).ToArray(), InScene(c));
    }
}
