using GameCore.Clicker;
using GameCore.Progression;
using GameCore.Scenes;
using Orbitfall.Engine;
using TarnwickGames.SaveSystem;

namespace Orbitfall.Game.Tests.Economy;

public class MergeRevealTests
{
    private static (FleetFixture f, MergeUI ui) Reveal(int recorded, params int[] fleet)
    {
        var f = new FleetFixture(coins: 10000, savedFleet: fleet.ToList(), unlockedLevel: recorded);
        f.Load();
        return (f, f.T.Find<MergeUI>());
    }

    private static void Merge(FleetFixture f)
    {
        f.T.Find<MergeButton>().button!.Click();
        f.T.RunSeconds(MergeButton.FlySeconds + 0.05);
    }

    [Theory]
    [InlineData(0, 1, true, 1)]
    [InlineData(1, 3, true, 2)]   // one step, whatever the gap
    [InlineData(2, 2, false, 2)]
    [InlineData(3, 1, false, 3)]
    public void A_merge_past_the_recorded_level_reveals_one_step_and_records_it(int recorded, int pairLevel, bool shown, int after)
    {
        var (f, ui) = Reveal(recorded, pairLevel, pairLevel);
        using var _ = f;

        Merge(f);

        Assert.Equal(shown, ui.unlockedObject!.ActiveSelf);
        Assert.Equal(after, ui.level);
        Assert.Equal(after, SaveManager.SavedData.uiData.unlockedLevel);
        if (shown)
        {
            Assert.Same(ui.unlockedSprites[pairLevel - 1], ui.unlockedImage!.Sprite);
            Assert.Equal(RocketTemplates.SpriteOf(pairLevel + 1), ui.unlockedImage.Sprite!.Name);
            Assert.Equal(RocketTemplates.TintOf(pairLevel + 1), ui.unlockedImage.Color);
            Assert.Equal(MergeUI.animate, ui.animator!.LastTrigger);
        }
    }

    [Fact]
    public void The_recorded_level_reaches_the_save_file()
    {
        var (f, ui) = Reveal(0, 1, 1);
        using var _ = f;
        Merge(f);

        SaveManager.SaveLocal();

        Assert.Equal(1, Saver.Load<SavedData>(SaveManager.SavePath).uiData.unlockedLevel);
    }

    [Fact]
    public void After_the_last_picture_merges_are_no_longer_shown()
    {
        // Four pictures: a merge of level 3 (pictures - 1) is the last one shown.
        var (f, ui) = Reveal(0, 3, 3);
        using var _ = f;
        Merge(f);
        Assert.True(ui.unlockedObject!.ActiveSelf);
        Assert.Equal(1, ui.level);
        ui.unlockedObject.SetActive(false);

        f.Holder.Rockets.Add(f.T.World.Instantiate(f.T.Templates.Rockets.ByLevel[1]));
        f.Holder.Rockets.Add(f.T.World.Instantiate(f.T.Templates.Rockets.ByLevel[1]));
        f.Holder.NotifyRocketsChanged();
        Merge(f);                      // two level-2 rockets: past the recorded 1, but no longer shown

        Assert.Equal(new[] { 4, 3 }, f.Levels());
        Assert.False(ui.unlockedObject.ActiveSelf);
        Assert.Equal(1, ui.level);
    }

    [Fact]
    public void The_reveal_pops_in_then_hides_itself_and_a_level_up_hides_it_at_once()
    {
        var (f, ui) = Reveal(0, 1, 1, 2, 2);
        using var _ = f;
        var panel = ui.unlockedObject!;
        var pop = panel.GetComponent<RevealPop>()!;

        Merge(f);
        Assert.True(panel.ActiveSelf);
        f.T.RunSeconds(pop.popSeconds);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);
        f.T.RunSeconds(pop.holdSeconds + pop.hideSeconds + 0.05);
        Assert.False(panel.ActiveSelf);

        Merge(f);
        Assert.True(panel.ActiveSelf);
        var ship = f.T.Find<LevelUser>();
        int level = ship.Level;
        for (int i = 0; i < 10_000 && ship.Level == level; i++)
            ship.AddExperience();
        Assert.Equal(level + 1, ship.Level);
        Assert.False(panel.ActiveSelf);
    }
}
