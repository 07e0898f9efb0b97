using System.Collections;
using Orbitfall.Engine;
using Orbitfall.Engine.Tests.Core;

namespace Orbitfall.Engine.Tests.Routines;

public class RoutineTests
{
    private const float Dt = 1f / 120f;

    private sealed class Host : Component;

    private static (World world, Host host, ManualClock clock, RecordingLog log) Setup()
    {
        var clock = new ManualClock();
        var log = new RecordingLog();
        var world = new World { Clock = clock, Log = log };
        Host host = null!;
        world.Scenes.LoadImmediate("level", (w, s) => host = w.CreateObject("host").AddComponent<Host>());
        world.Step(Dt);
        return (world, host, clock, log);
    }

    [Fact]
    public void Starting_runs_at_once_up_to_the_first_wait()
    {
        var (_, host, _, _) = Setup();
        var steps = new List<string>();
        host.StartRoutine(R());
        Assert.Equal(new[] { "a" }, steps);

        IEnumerator R()
        {
            steps.Add("a");
            yield return null;
            steps.Add("b");
        }
    }

    [Fact]
    public void Next_frame_wait_resumes_in_the_following_frame_only()
    {
        var (world, host, _, _) = Setup();
        var frames = new List<int>();
        host.StartRoutine(R());
        for (int i = 0; i < 3; i++)
            world.Step(Dt);
        int start = frames[0];
        Assert.Equal(new[] { start, start + 1, start + 2, start + 3 }, frames);

        IEnumerator R()
        {
            while (true)
            {
                frames.Add(world.Time.FrameCount);
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(0.5f, 1f, 60)]
    [InlineData(1f, 1f, 120)]
    [InlineData(0.25f, 0.5f, 60)]
    public void Scaled_seconds_wait_counts_scaled_time(float seconds, float timeScale, int expectedFrames)
    {
        var (world, host, _, _) = Setup();
        world.Time.TimeScale = timeScale;
        bool done = false;
        host.StartRoutine(R());
        int frames = 0;
        while (!done && frames < 10_000)
        {
            world.Step(Dt);
            frames++;
        }
        Assert.Equal(expectedFrames, frames);

        IEnumerator R()
        {
            yield return new WaitForSeconds(seconds);
            done = true;
        }
    }

    [Fact]
    public void Scaled_wait_stands_still_at_time_scale_zero_and_realtime_wait_does_not()
    {
        var (world, host, clock, _) = Setup();
        world.Time.TimeScale = 0f;
        bool scaledDone = false, realDone = false;
        host.StartRoutine(Scaled());
        host.StartRoutine(Real());
        for (int i = 0; i < 50; i++)
        {
            clock.Advance(10);
            world.Step(Dt);
        }
        Assert.False(scaledDone);
        Assert.True(realDone);

        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.1f);
            scaledDone = true;
        }

        IEnumerator Real()
        {
            yield return new WaitForMilliseconds(100);
            realDone = true;
        }
    }

    [Fact]
    public void Realtime_wait_resumes_once_the_clock_has_passed()
    {
        var (world, host, clock, _) = Setup();
        bool done = false;
        host.StartRoutine(R());
        clock.Advance(99);
        world.Step(Dt);
        Assert.False(done);
        clock.Advance(1);
        world.Step(Dt);
        Assert.True(done);

        IEnumerator R()
        {
            yield return new WaitForMilliseconds(100);
            done = true;
        }
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_updates_in_the_same_frame_once_per_frame()
    {
        var (world, host, _, _) = Setup();
        var order = new List<string>();
        var probe = host.SceneObject.AddComponent<TraceComponent>();
        probe.Trace = order;
        world.Step(Dt);
        order.Clear();
        host.StartRoutine(R());
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal(new[] { "host:Update", "eof", "host:Update", "eof" }, order);

        IEnumerator R()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                order.Add("eof");
            }
        }
    }

    [Fact]
    public void Fixed_step_wait_resumes_after_a_physics_step()
    {
        var (world, host, _, _) = Setup();
        world.Time.FixedDeltaTime = 0.02f;
        int resumed = 0;
        host.StartRoutine(R());
        for (int i = 0; i < 12; i++)
            world.Step(1f / 120f); // 0.1 s: five physics steps
        Assert.Equal(5, resumed);

        IEnumerator R()
        {
            while (true)
            {
                yield return WaitForFixedStep.Instance;
                resumed++;
            }
        }
    }

    [Fact]
    public void Nested_iterators_run_in_place_and_a_handle_can_be_awaited()
    {
        var (world, host, _, _) = Setup();
        var steps = new List<string>();
        var inner = host.StartRoutine(Inner("x"));
        host.StartRoutine(Outer());
        for (int i = 0; i < 5; i++)
            world.Step(Dt);
        Assert.Equal(new[] { "x1", "o1", "y1", "x2", "y2", "o2", "after-x" }, steps);

        IEnumerator Inner(string tag)
        {
            steps.Add(tag + "1");
            yield return null;
            steps.Add(tag + "2");
        }

        IEnumerator Outer()
        {
            steps.Add("o1");
            yield return Inner("y");
            steps.Add("o2");
            yield return (WaitForRoutine)inner;
            steps.Add("after-x");
        }
    }

    [Fact]
    public void A_routine_that_throws_is_logged_with_its_owner_and_stopped_and_the_frame_goes_on()
    {
        var (world, host, _, log) = Setup();
        int otherTicks = 0;
        var bad = host.StartRoutine(Bad());
        host.StartRoutine(Good());
        world.Step(Dt);
        world.Step(Dt);
        Assert.False(bad.IsRunning);
        Assert.Equal(3, otherTicks);
        Assert.Contains(log.Lines, l => l.StartsWith("error:") && l.Contains("'host'") && l.Contains("kaput"));

        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("kaput");
        }

        IEnumerator Good()
        {
            while (true)
            {
                otherTicks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Routines_stop_when_their_component_is_destroyed_or_deactivated_but_world_routines_go_on()
    {
        var (world, host, _, _) = Setup();
        var onHost = host.StartRoutine(Forever());
        var onWorld = world.Routines.Start(Forever());
        host.SceneObject.SetActive(false);
        Assert.False(onHost.IsRunning);
        host.SceneObject.SetActive(true);
        var again = host.StartRoutine(Forever());
        world.Destroy(host.SceneObject);
        world.Step(Dt);
        Assert.False(again.IsRunning);
        Assert.True(onWorld.IsRunning);
        Assert.Equal(1, world.Routines.LiveCount);

        static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void A_stale_handle_does_not_stop_the_routine_that_reused_its_slot()
    {
        var (world, host, _, _) = Setup();
        var first = host.StartRoutine(Once());
        world.Step(Dt); // ends and is recycled
        Assert.False(first.IsRunning);
        var second = host.StartRoutine(Forever());
        host.StopRoutine(first);
        Assert.True(second.IsRunning);

        static IEnumerator Once()
        {
            yield return null;
        }

        static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void Starting_on_an_inactive_component_is_refused_with_a_warning()
    {
        var (_, host, _, log) = Setup();
        host.Enabled = false;
        var h = host.StartRoutine(Forever());
        Assert.False(h.IsRunning);
        Assert.Contains(log.Lines, l => l.StartsWith("warning:") && l.Contains("'host'"));

        static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }
}
