using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Core;

public class ComponentLifecycleTests
{
    private const float Dt = 1f / 120f;

    private static TraceComponent Add(SceneObject obj, List<string> trace)
    {
        var c = obj.AddComponent<TraceComponent>();
        c.Trace = trace;
        return c;
    }

    [Fact]
    public void Scene_load_creates_all_before_activating_any_then_starts_and_updates_in_creation_order()
    {
        var trace = new List<string>();
        var world = new World();
        world.Scenes.LoadImmediate("level", (w, s) =>
        {
            var a = w.CreateObject("a");
            Add(a, trace);
            var b = w.CreateObject("b", a.Transform);
            Add(b, trace);
            var c = w.CreateObject("c");
            Add(c, trace);
        });
        world.Step(Dt);

        Assert.Equal(new[]
        {
            "a:Create", "b:Create", "c:Create",
            "a:Activate", "b:Activate", "c:Activate",
            "a:Start", "b:Start", "c:Start",
            "a:Update", "b:Update", "c:Update",
        }, trace);
    }

    [Fact]
    public void Scene_switch_deactivates_every_old_component_before_creating_any_new_one()
    {
        var trace = new List<string>();
        var factory = new DelegateSceneFactory()
            .Add("one", (w, s) =>
            {
                Add(w.CreateObject("old1"), trace);
                Add(w.CreateObject("old2"), trace);
            })
            .Add("two", (w, s) =>
            {
                Add(w.CreateObject("new1"), trace);
                Add(w.CreateObject("new2"), trace);
            });
        var world = DelegateSceneFactory.WorldWith(factory);
        world.Scenes.Load(0);
        world.Step(Dt);
        world.Step(Dt);
        trace.Clear();

        world.Scenes.Load(1);
        world.Step(Dt);

        Assert.Equal(new[]
        {
            "old1:Update", "old2:Update",
            "old1:Deactivate", "old2:Deactivate",
            "old1:Destroy", "old2:Destroy",
            "new1:Create", "new2:Create",
            "new1:Activate", "new2:Activate",
        }, trace);
        Assert.Equal("two", world.Scenes.ActiveScene.Path);
        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_switch_untouched()
    {
        var trace = new List<string>();
        TraceComponent? keeper = null;
        var factory = new DelegateSceneFactory()
            .Add("boot", (w, s) =>
            {
                var k = w.CreateObject("keeper");
                keeper = Add(k, trace);
                w.KeepAcrossLoads(k);
            })
            .Add("level", (w, s) => Add(w.CreateObject("lvl"), trace));
        var world = DelegateSceneFactory.WorldWith(factory);
        world.Scenes.Load(0);
        world.Step(Dt);
        world.Scenes.Load(1);
        world.Step(Dt);
        trace.Clear();
        world.Step(Dt);

        Assert.True(keeper.IsAlive());
        Assert.Equal(new[] { "lvl:Start", "keeper:Update", "lvl:Update" }, trace);
        Assert.Same(keeper, world.FindObjectOfType<TraceComponent>());
    }

    [Fact]
    public void A_copy_made_during_a_frame_is_created_and_activated_at_once_and_starts_next_frame()
    {
        var trace = new List<string>();
        var world = new World();
        var template = world.CreateTemplate("tpl");
        Add(template, trace);
        bool spawned = false;
        world.Scenes.LoadImmediate("level", (w, s) =>
        {
            var spawner = Add(w.CreateObject("spawner"), trace);
            spawner.OnUpdateDo = self =>
            {
                if (spawned)
                    return;
                spawned = true;
                var copy = self.World.Instantiate(template);
                copy.Name = "copy";
            };
        });
        world.Step(Dt);
        world.Step(Dt);

        Assert.Equal(new[]
        {
            "spawner:Create", "spawner:Activate", "spawner:Start", "spawner:Update",
            "tpl:Create", "tpl:Activate", // renamed to "copy" only after Instantiate returned
            "copy:Start", "spawner:Update", "copy:Update",
        }, trace);
    }

    [Fact]
    public void Destruction_during_a_frame_takes_effect_at_its_end_with_children_and_is_idempotent()
    {
        var trace = new List<string>();
        var world = new World();
        SceneObject parent = null!, child = null!;
        TraceComponent killer = null!;
        world.Scenes.LoadImmediate("level", (w, s) =>
        {
            killer = Add(w.CreateObject("killer"), trace);
            parent = w.CreateObject("parent");
            Add(parent, trace);
            child = w.CreateObject("child", parent.Transform);
            Add(child, trace);
        });
        world.Step(Dt);
        trace.Clear();
        bool aliveDuringFrame = false;
        killer.OnUpdateDo = self =>
        {
            self.World.Destroy(parent);
            self.World.Destroy(parent);
            aliveDuringFrame = parent.IsAlive() && child.IsAlive();
            self.OnUpdateDo = null;
        };
        world.Step(Dt);

        Assert.True(aliveDuringFrame);
        Assert.Equal(new[]
        {
            "killer:Update", "parent:Update", "child:Update",
            "parent:Deactivate", "child:Deactivate", "parent:Destroy", "child:Destroy",
        }, trace);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(child.GetComponent<TraceComponent>().IsAlive());
        Assert.Equal("child", child.Name); // plain fields stay readable
        Assert.Null(world.FindObjectOfType<TraceComponent>() is { } t && t != killer ? t : null);
        Assert.False(((EngineObject?)null).IsAlive());
    }

    [Fact]
    public void Switching_off_and_on_runs_deactivate_and_activate_but_create_and_start_once()
    {
        var trace = new List<string>();
        var world = new World();
        SceneObject obj = null!;
        world.Scenes.LoadImmediate("level", (w, s) =>
        {
            obj = w.CreateObject("o");
            Add(obj, trace);
        });
        world.Step(Dt);
        obj.SetActive(false);
        world.Step(Dt);
        obj.SetActive(true);
        world.Step(Dt);

        Assert.Equal(new[]
        {
            "o:Create", "o:Activate", "o:Start", "o:Update",
            "o:Deactivate",
            "o:Activate", "o:Update",
        }, trace);
    }

    [Fact]
    public void Object_built_inactive_is_created_only_when_first_switched_on()
    {
        var trace = new List<string>();
        var world = new World();
        SceneObject panel = null!;
        world.Scenes.LoadImmediate("level", (w, s) =>
        {
            panel = w.CreateObject("panel");
            Add(panel, trace);
            panel.SetActive(false);
        });
        world.Step(Dt);
        Assert.Empty(trace);

        panel.SetActive(true);
        world.Step(Dt);
        Assert.Equal(new[] { "panel:Create", "panel:Activate", "panel:Start", "panel:Update" }, trace);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_its_routines()
    {
        var trace = new List<string>();
        var world = new World();
        TraceComponent c = null!;
        world.Scenes.LoadImmediate("level", (w, s) => c = Add(w.CreateObject("o"), trace));
        world.Step(Dt);
        var h = c.StartRoutine(Forever());
        Assert.True(h.IsRunning);

        c.Enabled = false;
        world.Step(Dt);

        Assert.False(h.IsRunning);
        Assert.Equal(new[] { "o:Create", "o:Activate", "o:Start", "o:Update", "o:Deactivate" }, trace);

        static System.Collections.IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void Quit_reaches_every_created_component_in_creation_order()
    {
        var trace = new List<string>();
        var world = new World();
        world.Scenes.LoadImmediate("level", (w, s) =>
        {
            Add(w.CreateObject("a"), trace);
            Add(w.CreateObject("b"), trace);
        });
        world.Step(Dt);
        trace.Clear();
        world.Quit();
        Assert.Equal(new[] { "a:Quit", "b:Quit" }, trace);
    }

    [Fact]
    public void A_stage_that_throws_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        var trace = new List<string>();
        var log = new RecordingLog();
        var world = new World { Log = log };
        world.Scenes.LoadImmediate("level", (w, s) =>
        {
            var bad = Add(w.CreateObject("bad"), trace);
            bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
            Add(w.CreateObject("good"), trace);
        });
        world.Step(Dt);

        Assert.Contains("good:Update", trace);
        Assert.Contains(log.Lines, l => l.Contains("'bad'") && l.Contains("boom"));
    }

    public class NeedsTrace : Component;

    [Requires(typeof(NeedsTrace))]
    public class Dependent : Component;

    [Fact]
    public void Adding_a_component_adds_what_it_requires_first()
    {
        var world = new World();
        var obj = world.CreateObject("o");
        obj.AddComponent<Dependent>();
        Assert.IsType<NeedsTrace>(obj.Components[0]);
        Assert.IsType<Dependent>(obj.Components[1]);
        obj.AddComponent<Dependent>();
        Assert.Single(obj.Components.OfType<NeedsTrace>());
    }

    [Fact]
    public void Find_returns_active_objects_in_scene_order_and_skips_inactive_ones()
    {
        var trace = new List<string>();
        var world = new World();
        TraceComponent first = null!, second = null!, third = null!;
        world.Scenes.LoadImmediate("level", (w, s) =>
        {
            var root = w.CreateObject("root");
            var hidden = w.CreateObject("hidden", root.Transform);
            first = Add(hidden, trace);
            hidden.SetActive(false);
            second = Add(w.CreateObject("child", root.Transform), trace);
            third = Add(w.CreateObject("later"), trace);
        });

        Assert.Same(second, world.FindObjectOfType<TraceComponent>());
        Assert.Same(first, world.FindObjectOfType<TraceComponent>(includeInactive: true));
        var all = new List<TraceComponent>();
        world.FindObjectsOfType(all);
        Assert.Equal(new[] { second, third }, all);
    }

    [Fact]
    public void Loading_an_unknown_build_index_names_the_index()
    {
        var world = DelegateSceneFactory.WorldWith(new DelegateSceneFactory().Add("only", (_, _) => { }));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.LoadAsync(3));
        Assert.Contains("build index 3", e.Message);
    }

    // Updates only through the override it inherits.
    public class InheritedTrace : TraceComponent;

    public class Idle : Component;

    [Fact]
    public void Only_components_with_an_update_are_visited_and_they_keep_creation_order_through_destruction()
    {
        var trace = new List<string>();
        var world = new World();
        var objects = new List<SceneObject>();
        world.Scenes.LoadImmediate("level", (w, _) =>
        {
            for (int i = 0; i < 12; i++)
            {
                var o = w.CreateObject("o" + i);
                o.AddComponent<Idle>();
                var c = i % 2 == 0 ? o.AddComponent<TraceComponent>() : o.AddComponent<InheritedTrace>();
                c.Trace = trace;
                objects.Add(o);
            }
        });
        world.Step(Dt);
        Assert.Equal(12, world.UpdatedComponentCount);

        // Enough destroyed for the lists to be compacted; a new one made afterwards comes last.
        for (int i = 0; i < 12; i++)
        {
            if (i % 3 != 0)
                world.Destroy(objects[i]);
        }
        world.Step(Dt);
        var late = world.CreateObject("late");
        late.AddComponent<Idle>();
        Add(late, trace);
        world.Step(Dt);
        trace.Clear();
        world.Step(Dt);

        Assert.Equal(new[] { "o0:Update", "o3:Update", "o6:Update", "o9:Update", "late:Update" }, trace);
        Assert.Equal(5, world.UpdatedComponentCount);
        Assert.Equal(10, world.ComponentCount);
    }
}
