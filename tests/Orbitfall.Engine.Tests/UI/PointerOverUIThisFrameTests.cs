using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.UI;

/// <summary>The interface's answer to "is the pointer over a blocking element" is made once per frame and shared.</summary>
public class PointerOverUIThisFrameTests
{
    private sealed class CountingGraphic : UIGraphic
    {
        public int Tests;

        public CountingGraphic() : base(raycastTarget: true) { }

        public override bool HitTest(Vector2 screenPoint)
        {
            Tests++;
            return base.HitTest(screenPoint);
        }
    }

    // Asks as often as a scene full of ships would.
    private sealed class Asker : Component
    {
        public readonly List<bool> Seen = new();

        protected internal override void OnUpdate(float deltaTime)
        {
            for (int i = 0; i < 3; i++)
                Seen.Add(World.UI.IsPointerOverUIThisFrame);
        }
    }

    [Fact]
    public void The_pointer_is_hit_tested_once_per_frame_however_many_ask()
    {
        var world = new World();
        var pointer = new ScriptedPointer();
        world.InputSource = pointer;
        var canvas = UIScene.Canvas(world);
        var obj = world.CreateObject("counted", canvas.Transform);
        var graphic = obj.AddComponent<CountingGraphic>();
        UIScene.PlaceTopLeft(graphic.Rect!, 0, 0, 100, 100);
        var askers = new[] { world.CreateObject("a").AddComponent<Asker>(), world.CreateObject("b").AddComponent<Asker>() };
        world.Step(1f / 60f);

        // Pressed over it, held there, moved off while held, released off it.
        var frames = new (float x, bool held, bool over)[] { (50, true, true), (50, true, true), (300, true, false), (300, false, false) };
        foreach (var (x, held, over) in frames)
        {
            foreach (var a in askers)
                a.Seen.Clear();
            graphic.Tests = 0;
            pointer.Position = new Vector2(x, 50);
            pointer.Held = held;
            world.Step(1f / 60f);
            Assert.Equal(1, graphic.Tests);
            foreach (var a in askers)
                Assert.Equal(new[] { over, over, over }, a.Seen);
        }
    }

    [Fact]
    public void A_click_that_closes_the_screen_under_the_pointer_is_seen_in_the_same_frame()
    {
        var world = new World();
        var pointer = new ScriptedPointer();
        world.InputSource = pointer;
        var canvas = UIScene.Canvas(world);
        var button = UIScene.Button(world, canvas.Transform, 0, 0, 100, 100);
        button.OnClick += () => canvas.SceneObject.SetActive(false);
        var asker = world.CreateObject("asker").AddComponent<Asker>();
        world.Step(1f / 60f);

        pointer.Press(world, 50, 50);
        Assert.True(asker.Seen[^1]);
        pointer.Release(world, 50, 50);
        Assert.False(canvas.SceneObject.ActiveSelf);
        Assert.False(asker.Seen[^1]);
    }
}
