using System.Text;
using GameCore.Records;
using GameCore.Replays;
using GameCore.Tests.Levels;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.replays;

// The screens' part: "Watch best" on the level map asks for a level and shows its best run, and
// plays nothing; "Keep replay" under a level's end card keeps the level's replay for good.
public sealed class ReplayScreensTests
{
    private const string Level01 = "Scenes/Levels/Level01";
    private const string Level02 = "Scenes/Levels/Level02";
    private const string Level03 = "Scenes/Levels/Level03";
    private string _folder = "";
    private ReplayLibrary? _library;


    // At the third level of the first lap: the first two reached, a best run kept of the first.
    private void AtLevel03(string folder, bool bestOfLevel01)
    {
        _folder = folder;
        string save = "{\"uiLevelIndex\":6,\"currentLevelIndex\":2,\"playerData\":{\"damage\":1,\"fireRate\":3,\"boostedSpeed\":24},"
            + "\"menuData\":{\"soundEnabled\":true,\"hapticEnabled\":true},\"uiData\":{\"unlockedLevel\":0},\"childRockets\":[]}";
        File.WriteAllText(Path.Combine(folder, "data.ksv"), Convert.ToBase64String(Encoding.ASCII.GetBytes(save)));
        var library = new ReplayLibrary(folder, new MemoryLog()) { WriteInline = true };
        _library = library;
        if (bestOfLevel01)
        {
            Directory.CreateDirectory(library.Folder);
            File.WriteAllBytes(library.BestPath(ReplayLibrary.KeyOf(Level01)), new byte[] { 1 });
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Watch_best_asks_for_a_level_and_shows_its_best_run_without_leaving_the_level(bool bestKept)
    {
        var watched = new List<string>();
        using var c = new CampaignWorld(folder => AtLevel03(folder, bestKept));
        ReplayService.Use(c.World, _library, watched.Add);
        c.StepUntilScene(Level03);
        var map = LevelMapScreen.Open(c.World);
        c.Step();
        var level01 = map.CellOf(c.Scenes.IndexOf(Level01));
        var level02 = map.CellOf(c.Scenes.IndexOf(Level02));
        Assert.Equal(bestKept, map.WatchBestButton.Interactable);
        if (!bestKept)
            return;

        c.Click(map.WatchBestButton);
        var caption = map.WatchBestButton.SceneObject.GetComponentInChildren<TextLabel>()!;
        Assert.Equal(WatchBestButton.PickCaption, caption.Text);
        Assert.True(level01.Interactable);
        Assert.False(level02.Interactable);

        c.Click(level01);
        c.Step(10);
        Assert.Equal(new[] { ReplayService.Library!.BestPath("Level01") }, watched);
        Assert.True(map.IsOpen);
        Assert.Equal(Level03, c.ScenePath);
        Assert.Equal(WatchBestButton.Caption, caption.Text);
        Assert.True(level02.Interactable);

        // Pressed twice, it asks nothing, and a level pressed then is played.
        c.Click(map.WatchBestButton);
        c.Click(map.WatchBestButton);
        c.Click(level02);
        c.StepUntilScene(Level02);
        Assert.Single(watched);
    }

    [Fact]
    public void Keep_replay_keeps_the_last_levels_replay_once()
    {
        using var c = new CampaignWorld(folder => AtLevel03(folder, bestOfLevel01: false));
        ReplayService.Use(c.World, _library, null);
        c.StepUntilScene(Level03);
        var replay = new Replay { Scene = Level02, Kind = Replay.KindCampaign, Outcome = "lost", Frames = 1, FrameBytes = FrameLog.Pack(new[] { new FrameInput() }) };
        ReplayService.Library!.Add(replay);
        var buttons = new List<KeepReplayButton>();
        c.World.FindObjectsOfType(buttons, includeInactive: true);
        // One under each end card, the won one's and the lost one's.
        Assert.Equal(2, buttons.Count);

        // The lost level's card, as the end of a level shows it: the button is pressed by the pointer.
        buttons[1].Transform.Parent!.SceneObject.SetActive(true);
        c.Step();
        c.Click(buttons[1].button!);
        c.Click(buttons[1].button!);

        string kept = Assert.Single(Directory.GetFiles(Path.Combine(_folder, ReplayLibrary.FolderName), "kept-*"));
        Assert.EndsWith("-Level02-lost.ofr", kept);
        Assert.Equal(File.ReadAllBytes(ReplayService.Library.LastPath!), File.ReadAllBytes(kept));
        Assert.Equal(KeepReplayButton.KeptCaption, buttons[1].caption!.Text);
        Assert.False(buttons[1].button!.Interactable);
    }
}
