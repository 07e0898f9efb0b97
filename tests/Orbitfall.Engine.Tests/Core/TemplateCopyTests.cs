using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Core;

public class TemplateCopyTests
{
    public sealed class DataAsset
    {
        public int Value;
    }

    public sealed class Linker : Component
    {
        public Transform? Inner;
        public Linker? Sibling;
        public SceneObject? Outside;
        public DataAsset? Asset;
        public Transform[] InnerArray = Array.Empty<Transform>();
        public List<Linker> InnerList = new();
        public int Number;
        public event Action? Pinged;
        public int CreateCalls;

        public bool HasSubscribers => Pinged is not null;

        protected internal override void OnCreate() => CreateCalls++;
    }

    [Fact]
    public void Copy_remaps_inner_references_and_keeps_outer_ones_and_drops_subscriptions()
    {
        var world = new World();
        SceneObject outside = null!;
        world.Scenes.LoadImmediate("level", (w, s) => outside = w.CreateObject("outside"));
        var asset = new DataAsset { Value = 7 };

        var tpl = world.CreateTemplate("ship");
        var child = world.CreateObject("gun", tpl.Transform);
        var a = tpl.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.Inner = child.Transform;
        a.Sibling = b;
        a.Outside = outside;
        a.Asset = asset;
        a.InnerArray = new[] { child.Transform, outside.Transform };
        a.InnerList.Add(b);
        a.Number = 42;
        a.Pinged += () => { };

        var copy = world.Instantiate(tpl);
        var ca = copy.GetComponent<Linker>()!;
        var cchild = copy.Transform.GetChild(0).SceneObject;
        var cb = cchild.GetComponent<Linker>()!;

        Assert.NotSame(a, ca);
        Assert.Same(cchild.Transform, ca.Inner);
        Assert.Same(cb, ca.Sibling);
        Assert.Same(outside, ca.Outside);
        Assert.Same(asset, ca.Asset);
        Assert.Equal(new[] { cchild.Transform, outside.Transform }, ca.InnerArray);
        Assert.NotSame(a.InnerArray, ca.InnerArray);
        Assert.Equal(new[] { cb }, ca.InnerList);
        Assert.Equal(42, ca.Number);
        Assert.False(ca.HasSubscribers);
        Assert.True(a.HasSubscribers);
        Assert.Equal(1, ca.CreateCalls);
        Assert.Equal(0, a.CreateCalls); // template components never run
        Assert.Same(b, a.Sibling); // the template is untouched
    }

    [Fact]
    public void Copy_under_a_parent_keeps_local_placement_or_world_placement()
    {
        var world = new World();
        SceneObject parent = null!;
        world.Scenes.LoadImmediate("level", (w, s) =>
        {
            parent = w.CreateObject("parent");
            parent.Transform.LocalPosition = new Vector3(10, 0, 0);
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
        });
        var tpl = world.CreateTemplate("t");
        tpl.Transform.LocalPosition = new Vector3(1, 2, 0);

        var local = world.Instantiate(tpl, parent.Transform, worldPositionStays: false);
        var kept = world.Instantiate(tpl, parent.Transform, worldPositionStays: true);

        Assert.Equal(new Vector3(1, 2, 0), local.Transform.LocalPosition);
        Assert.Equal(new Vector3(12, 4, 0), local.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 0), kept.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), kept.Transform.LocalScale);
    }

    [Fact]
    public void An_inactive_template_child_is_copied_inactive_and_not_created()
    {
        var world = new World();
        world.Scenes.LoadImmediate("level", (_, _) => { });
        var tpl = world.CreateTemplate("t");
        var hidden = world.CreateObject("hidden", tpl.Transform);
        hidden.AddComponent<Linker>();
        hidden.SetActive(false);

        var copy = world.Instantiate(tpl);
        var c = copy.Transform.GetChild(0).SceneObject;
        Assert.False(c.ActiveSelf);
        Assert.Equal(0, c.GetComponent<Linker>()!.CreateCalls);
    }

    [Fact]
    public void Copying_a_missing_template_names_it()
    {
        var world = new World();
        var tpl = world.CreateTemplate("bullet");
        world.DestroyImmediate(tpl);
        var e = Assert.Throws<ArgumentException>(() => world.Instantiate(tpl));
        Assert.Contains("'bullet'", e.Message);
        Assert.Throws<ArgumentException>(() => world.Instantiate((SceneObject?)null));
    }
}
