using System.Collections;
using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Core;

public class SoakTests
{
    private sealed class Busy : Component
    {
        public int Frames;
        private static readonly WaitForSeconds Wait = new(0.05f);

        public int Offset;

        // Switching off stops a component's routines, so they start again on every activation.
        protected internal override void OnActivate()
        {
            StartRoutine(Tick());
            StartRoutine(EveryFrame());
        }

        protected internal override void OnStart() =>
            Transform.TweenLocalPosition(new Vector3(1, 1, 0), 0.3f).SetLoops(-1, LoopType.Yoyo);

        protected internal override void OnUpdate(float deltaTime)
        {
            Frames++;
            // Now and then switch a neighbour off and on, make and drop objects mid-frame.
            if ((Frames + Offset) % 997 == 0)
            {
                SceneObject.SetActive(false);
                SceneObject.SetActive(true);
            }
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                yield return Wait;
                yield return WaitForEndOfFrame.Instance;
            }
        }

        private IEnumerator EveryFrame()
        {
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void Ten_thousand_frames_of_a_thousand_busy_components_then_teardown_leaves_nothing_running()
    {
        var log = new RecordingLog();
        var world = new World { Log = log };
        var objects = new List<SceneObject>();
        world.Scenes.LoadImmediate("soak", (w, _) =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var o = w.CreateObject("busy" + i);
                o.AddComponent<Busy>().Offset = i;
                objects.Add(o);
            }
        });

        for (int frame = 0; frame < 10_000; frame++)
        {
            world.Step(1f / 120f);
            if (frame % 1000 == 500)
            {
                // Churn: replace one object mid-run.
                world.Destroy(objects[frame % objects.Count]);
                var o = world.CreateObject("late");
                o.AddComponent<Busy>();
                objects[frame % objects.Count] = o;
            }
        }

        Assert.Equal(2000, world.Routines.LiveCount);
        Assert.Equal(1000, world.Tweens.ActiveCount);
        foreach (var o in objects)
            world.Destroy(o);
        world.Step(1f / 120f);
        world.Step(1f / 120f);

        Assert.Empty(log.Lines);
        Assert.Equal(0, world.Routines.LiveCount);
        Assert.Equal(0, world.Tweens.ActiveCount);
        Assert.Equal(0, world.ComponentCount);
    }
}
