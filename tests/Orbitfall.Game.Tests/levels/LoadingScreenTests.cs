using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.Tests.Levels;

public class LoadingScreenTests
{
    private const float Frame = 0.01f; // 10 ms frames, so the wall clock and the frames agree

    private static readonly string[] Paths = { "Scenes/Transition/Boot", "Scenes/Levels/A", "Scenes/Levels/B" };

    private sealed class Boot
    {
        public required SequenceWorld S;
        public required LevelLoader Loader;
        public required SceneObject Canvas;
        public required Image Bar;

        public void Step()
        {
            S.World.Step(Frame);
            S.Clock.Advance(10);
        }
    }

    private static Boot StartBoot(bool useLoadingScreen, ManualResetEventSlim? gate = null, float barFill = 0f)
    {
        var s = new SequenceWorld(Paths);
        s.World.Scenes.Factory = new MarkerSceneFactory(gate);
        s.World.Scenes.PrepareInBackground = gate is not null;
        LevelLoader loader = null!;
        SceneObject canvas = null!;
        Image bar = null!;
        s.World.Scenes.LoadImmediate(Paths[0], (w, _) =>
        {
            var obj = w.CreateObject("Level Loader");
            loader = obj.AddComponent<LevelLoader>();
            canvas = w.CreateObject("Loading Screen", obj.Transform);
            canvas.AddComponent<Canvas>();
            bar = w.CreateObject("Bar", canvas.Transform).AddComponent<Image>();
            bar.FillAmount = barFill;
            canvas.SetActive(false);
            loader.useLoadingScreen = useLoadingScreen;
            loader.loaderCanvas = canvas;
            loader.bar = bar;
        });
        return new Boot { S = s, Loader = loader, Canvas = canvas, Bar = bar };
    }

    // The load starts at 0 ms and polls at 100, 200, 300 ... ms of wall clock: the scene comes up at
    // the first poll after it is ready, not at the first frame.
    [Theory]
    [InlineData(0, 100)]
    [InlineData(250, 300)]
    [InlineData(310, 400)]
    public void The_loading_screen_polls_every_100_ms_and_holds_the_scene_back_until_ready(long readyAt, long expectedSwitchAt)
    {
        using var gate = new ManualResetEventSlim(false);
        var b = StartBoot(useLoadingScreen: true, gate);
        var world = b.S.World;
        // The level ended paused; the loading screen works on the wall clock and unscaled time.
        world.Time.TimeScale = 0f;

        long switchedAt = -1;
        for (long now = 0; now < 1000 && switchedAt < 0; now += 10)
        {
            world.Step(Frame);
            if (world.Scenes.ActiveScene.BuildIndex == 1)
                switchedAt = now;
            else
                Assert.True(b.Canvas.ActiveSelf, $"the loading screen went away at {now} ms before the scene came up");
            if (now == readyAt)
            {
                gate.Set();
                // Only a guard against a hang: the prepare runs on the thread pool, which other
                // tests running beside this one may keep busy for seconds.
                Assert.True(SpinWait.SpinUntil(() => LevelManager.CurrentLoad!.Progress >= LevelManager.ReadyProgress, 60_000));
            }
            b.S.Clock.Advance(10);
        }

        Assert.Equal(expectedSwitchAt, switchedAt);
        Assert.False(b.Canvas.ActiveSelf);
        Assert.True(b.Loader.IsAlive(), "the loader survives the load");
    }

    [Fact]
    public void The_bar_starts_empty_and_rises_to_the_progress_while_paused()
    {
        var b = StartBoot(useLoadingScreen: true, barFill: 0.6f);
        b.S.World.Time.TimeScale = 0f;

        b.Step(); // the load starts before the first frame and empties the bar
        Assert.Equal(0f, b.Bar.FillAmount);
        Assert.True(b.Canvas.ActiveSelf);

        // Ready at once (prepared inline): the first poll tweens the bar toward 0.9 over a second, on unscaled time.
        for (int i = 0; i < 60; i++)
            b.Step();
        Assert.InRange(b.Bar.FillAmount, 0.3f, 0.89f);
        for (int i = 0; i < 60; i++)
            b.Step();
        Assert.Equal(LevelManager.ReadyProgress, b.Bar.FillAmount, 4);
    }

    [Fact]
    public void A_loader_that_does_not_use_the_loading_screen_loads_directly_and_leaves_the_bar_alone()
    {
        var b = StartBoot(useLoadingScreen: false, barFill: 0.5f);

        b.Step();
        Assert.Equal(1, b.S.World.Scenes.ActiveScene.BuildIndex);
        Assert.False(b.Canvas.ActiveSelf);
        Assert.Equal(0.5f, b.Bar.FillAmount);

        // The next level, asked for with the loader, goes straight in too.
        LevelManager.LoadNextLevel(b.Loader);
        b.Step();
        Assert.Equal(2, b.S.World.Scenes.ActiveScene.BuildIndex);
        Assert.False(b.Canvas.ActiveSelf);
        Assert.Equal(0.5f, b.Bar.FillAmount);
    }
}
