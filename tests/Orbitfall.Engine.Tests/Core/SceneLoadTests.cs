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
    public void A_scene_outside_the_build_list_loads_by_its_path_with_no_build_index()
    {
        var factory = new DelegateSceneFactory()
            .Add("boot", (w, _) => w.CreateObject("boot"))
            .Add("generated", (w, _) => w.CreateObject("generated-root"));
        var world = DelegateSceneFactory.WorldWith(factory);
        world.Scenes.SetBuildList(new[] { "boot" });
        world.Scenes.Load(0);
        world.Step(Dt);

        var op = world.Scenes.LoadAsync("generated");
        op.AllowActivation = true;
        world.Step(Dt);
        Assert.True(op.IsDone);
        Assert.Equal("generated", world.Scenes.ActiveScene.Path);
        Assert.Equal(-1, world.Scenes.ActiveScene.BuildIndex);
        Assert.Throws<ArgumentException>(() => world.Scenes.LoadAsync(""));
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

    // A host that listens is told, once, and says it itself; the refusal is then not logged twice.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_scene_is_told_to_a_listener_instead_of_the_log(bool inBackground)
    {
        var log = new RecordingLog();
        var world = new World { Log = log };
        world.Scenes.Factory = new FailingFactory();
        world.Scenes.PrepareInBackground = inBackground;
        world.Scenes.SetBuildList(new[] { "broken.json" });
        var refused = new List<SceneLoadOperation>();
        world.Scenes.LoadRefused += refused.Add;
        var op = world.Scenes.LoadAsync(0);
        while (!op.IsDone)
            world.Step(Dt);

        Assert.Same(op, Assert.Single(refused));
        Assert.IsType<FormatException>(op.Error);
        Assert.DoesNotContain(log.Lines, l => l.Contains("broken.json"));
    }

    /// <summary>What each frame looked like to a component of the scene: its update's time and how far a body got.</summary>
    private sealed class FrameProbe : Component
    {
        public readonly List<(float Delta, float Unscaled, bool First, float BodyX)> Frames = new();
        public PhysicsBody? body;

        protected internal override void OnUpdate(float deltaTime) =>
            Frames.Add((deltaTime, World.Time.UnscaledDeltaTime, World.Time.IsSceneFirstFrame, body!.Transform.Position.X));
    }

    private static void BuildProbed(World w)
    {
        var obj = w.CreateObject("probe");
        var body = obj.AddComponent<PhysicsBody>();
        body.Velocity = new System.Numerics.Vector3(1f, 0f, 0f);
        obj.AddComponent<FrameProbe>().body = body;
    }

    // The frame after a switch measures the building of the scene, not play: no scaled time, no
    // physics step; unscaled time still runs, and the frame after is an ordinary one.
    [Theory]
    [InlineData(1f / 120f)]
    [InlineData(0.25f)] // a slow build
    public void The_first_frame_of_a_scene_the_frame_loop_switched_to_passes_no_scaled_time(float firstFrame)
    {
        var factory = new DelegateSceneFactory()
            .Add("boot", (w, _) => w.CreateObject("boot"))
            .Add("level", (w, _) => BuildProbed(w));
        var world = DelegateSceneFactory.WorldWith(factory);
        world.Scenes.Load(0);
        world.Step(Dt);
        world.Step(Dt);
        world.Scenes.Load(1);
        world.Step(Dt);
        double before = world.Time.Time;
        int frame = world.Time.FrameCount;

        world.Step(firstFrame);
        Assert.Equal(before, world.Time.Time);
        Assert.Equal(0f, world.Time.DeltaTime);
        world.Step(0.04f);

        var probe = world.FindObjectOfType<FrameProbe>()!;
        Assert.Equal(frame + 2, world.Time.FrameCount);
        Assert.Equal((0f, firstFrame, true, 0f), probe.Frames[0]);
        Assert.Equal((0.04f, 0.04f, false, 0.04f), (probe.Frames[1].Delta, probe.Frames[1].Unscaled, probe.Frames[1].First,
            MathF.Round(probe.Frames[1].BodyX, 4)));
        Assert.Equal(before + 0.04f, world.Time.Time, 5);
    }

    // A scene switched to at once, outside the frame loop (tests, tools), is stepped by its caller
    // with the frames it means.
    [Fact]
    public void A_scene_switched_to_at_once_runs_its_first_frame_in_full()
    {
        var world = new World();
        world.Scenes.LoadImmediate("now", (w, _) => BuildProbed(w));
        world.Step(0.04f);
        var probe = world.FindObjectOfType<FrameProbe>()!;
        Assert.Equal(0.04f, probe.Frames[0].Delta);
        Assert.False(probe.Frames[0].First);
        Assert.Equal(0.04f, world.Time.Time, 5);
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
