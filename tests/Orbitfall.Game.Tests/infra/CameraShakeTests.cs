using System.Numerics;
using GameCore;
using GameCore.Feedback;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.infra;

public class CameraShakeTests
{
    private static (GameTestWorld t, CameraShaker shaker, PlanetHealth h) Setup()
    {
        var t = new GameTestWorld();
        var p = GameTestWorld.PlanetAt(0, 0, 4, 20);
        p.HealSpeed = 0f;
        var level = GameTestWorld.Level(new Vector3(0, -300, 0), p);
        level.Player.MovementSpeed = 0.001f;
        t.Load(level);
        t.Step();
        return (t, t.Find<CameraShaker>(), t.Find<PlanetHealth>());
    }

    [Fact]
    public void The_camera_shakes_while_a_planet_is_about_to_blow_up_and_returns_exactly()
    {
        var (t, shaker, h) = Setup();
        var rest = shaker.Transform.Position;
        h.IsStunned = true;
        h.Health = 19.5f;
        t.Step();
        Assert.True(shaker.IsShaking);
        t.Step(7); // mid-cycle
        h.Health = 5f;
        t.Step();
        Assert.False(shaker.IsShaking);
        Assert.Equal(rest, shaker.Transform.Position);
    }

    // The path of a shake held on by a planet about to blow up, with extra calls to Shake in the
    // middle or without them. Each world is built after the last is done (they share static state).
    private static Vector3[] ShakePath(bool shakeAgain)
    {
        var (t, shaker, h) = Setup();
        h.IsStunned = true;
        h.Health = 19.5f;
        t.Step(4);
        Assert.True(shaker.IsShaking);
        if (shakeAgain)
        {
            shaker.Shake();
            shaker.Shake();
        }
        var path = new Vector3[8];
        for (int i = 0; i < path.Length; i++)
        {
            t.Step();
            path[i] = shaker.Transform.Position;
        }
        return path;
    }

    [Fact]
    public void Shaking_again_neither_restarts_nor_stacks()
    {
        var again = ShakePath(shakeAgain: true);
        var once = ShakePath(shakeAgain: false);
        Assert.Equal(once, again);
        Assert.True(once.Distinct().Count() > 2, "the camera moved along a shake");
    }

    [Fact]
    public void A_destroyed_planet_no_longer_shakes_the_camera()
    {
        var (t, shaker, h) = Setup();
        h.IsStunned = true;
        h.Health = 19.5f;
        t.Step();
        Assert.True(shaker.IsShaking);
        h.BlowUp();
        t.Step();
        Assert.False(shaker.IsShaking);
    }

    [Fact]
    public void Space_toggles_the_jitter_which_stays_within_its_magnitude()
    {
        var t = new GameTestWorld();
        CPICameraShaker jitter = null!;
        t.World.Scenes.LoadImmediate("x", (w, _) =>
        {
            var o = w.CreateObject("cam");
            o.Transform.Position = new Vector3(0, 0, -10);
            jitter = o.AddComponent<CPICameraShaker>();
        });
        t.Step();
        var input = new SpaceOnce();
        t.World.InputSource = input;
        input.Press = true;
        t.Step();
        Assert.True(jitter.IsShaking);
        for (int i = 0; i < 50; i++)
        {
            t.Step();
            var p = jitter.Transform.LocalPosition;
            Assert.InRange(p.X, -1f, 1f);
            Assert.InRange(p.Y, -1f, 1f);
            Assert.Equal(-10f, p.Z);
        }
        input.Press = true;
        t.Step();
        Assert.False(jitter.IsShaking);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.75f, 1f)]
    public void Animation_speed_is_drawn_within_its_range(float min, float max)
    {
        var t = new GameTestWorld();
        Animator anim = null!;
        t.World.Scenes.LoadImmediate("x", (w, _) =>
        {
            var o = w.CreateObject("a");
            anim = o.AddComponent<Animator>();
            o.AddComponent<AnimationRandomizer>().randomSpeed = new Vector2(min, max);
        });
        t.Step();
        Assert.InRange(anim.Speed, min, max);
    }

    private sealed class SpaceOnce : IInputSource
    {
        public bool Press;

        public void Sample(InputState state)
        {
            state.SpacePressed = Press;
            Press = false;
        }
    }
}
