using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Core;

public class SceneLoadTests
{
    private const float Dt = 1f / 120f;

    [Fact]
    public void Held_back_activation_stops_progress_at_point_nine_until_allowed()
    {
        var factory = new DelegateSceneFactory()
            .Add("boot", (w, _) => w.CreateObject("boot"))
            .Add("level", (w, _) => w.CreateObject("level-root"));
        var world = DelegateSceneFactory.WorldWith(factory);
        world.Scenes.Load(0);
        world.Step(Dt);

        var op = world.Scenes.LoadAsync(1);
        op.AllowActivation = false;
        for (int i = 0; i < 5; i++)
            world.Step(Dt);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("boot", world.Scenes.ActiveScene.Path);

        op.AllowActivation = true;
        world.Step(Dt);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("level", world.Scenes.ActiveScene.Path);
    }

    [Fact]
    public void Background_preparation_reports_zero_then_point_nine()
    {
        var gate = new ManualResetEventSlim();
        var factory = new GatedFactory(gate);
        var world = new World();
        world.Scenes.Factory = factory;
        world.Scenes.SetBuildList(new[] { "slow" });
        var op = world.Scenes.LoadAsync(0);
        op.AllowActivation = false;
        world.Step(Dt);
        Assert.Equal(0f, op.Progress);
        gate.Set();
        SpinWait.SpinUntil(() => op.Progress >= 0.9f, 5000);
        Assert.Equal(0.9f, op.Progress);
        op.AllowActivation = true;
        world.Step(Dt);
        Assert.Equal("slow", world.Scenes.ActiveScene.Path);
    }

    [Fact]
    public void A_refused_scene_leaves_the_current_one_and_logs_why()
    {
        var log = new RecordingLog();
        var world = new World { Log = log };
        world.Scenes.Factory = new FailingFactory();
        world.Scenes.PrepareInBackground = false;
        world.Scenes.SetBuildList(new[] { "broken.json" });
        var op = world.Scenes.LoadAsync(0);
        world.Step(Dt);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Contains(log.Lines, l => l.Contains("broken.json") && l.Contains("bad field"));
        Assert.Equal("(empty)", world.Scenes.ActiveScene.Path);
    }

    private sealed class GatedFactory(ManualResetEventSlim gate) : ISceneFactory
    {
        public object? Prepare(string path)
        {
            gate.Wait(5000);
            return null;
        }

        public void Build(World world, Scene scene, object? prepared) => world.CreateObject("x");
    }

    private sealed class FailingFactory : ISceneFactory
    {
        public object? Prepare(string path) => throw new FormatException("bad field");
        public void Build(World world, Scene scene, object? prepared) { }
    }
}
