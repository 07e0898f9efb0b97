using System.Numerics;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace Orbitfall.Game.Tests.infra;

public class PoolTests
{
    public sealed class Item : Component
    {
        public int Activations;
        public Vector3 PositionAtActivation;

        protected internal override void OnActivate()
        {
            Activations++;
            PositionAtActivation = Transform.Position;
        }
    }

    public sealed class ItemPool : PoolBase<Item>
    {
        public void Fill() => InitPool();
        public void Fill(Item template, int count) => InitPool(template, count);
    }

    private static (World world, ItemPool pool, Item template) Make(int count)
    {
        var world = new World();
        var template = world.CreateTemplate("item").AddComponent<Item>();
        ItemPool pool = null!;
        world.Scenes.LoadImmediate("test", (w, _) => pool = w.CreateObject("pool").AddComponent<ItemPool>());
        pool.objectTemplate = template;
        pool.initialCount = count;
        pool.Fill();
        return (world, pool, template);
    }

    private static List<Item> Copies(ItemPool pool)
    {
        var list = new List<Item>();
        pool.SceneObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void Get_hands_copies_out_in_strict_rotation_released_or_not()
    {
        var (_, pool, _) = Make(3);
        var c = Copies(pool);
        Assert.All(c, x => Assert.False(x.SceneObject.ActiveSelf));
        var got = new[] { pool.Get(), pool.Get(), pool.Get(), pool.Get() };
        Assert.Equal(new[] { c[0], c[1], c[2], c[0] }, got);

        pool.Release(c[1]);
        Assert.Same(c[1], pool.Get());
        Assert.Same(c[2], pool.Get());
    }

    [Fact]
    public void Release_does_not_jump_the_queue()
    {
        var (_, pool, _) = Make(3);
        var c = Copies(pool);
        pool.Get();
        pool.Get();
        pool.Release(c[1]);
        Assert.Same(c[2], pool.Get());
    }

    [Fact]
    public void Get_with_position_places_before_switching_on_and_only_moves_a_busy_copy()
    {
        var (_, pool, _) = Make(1);
        var item = pool.Get(new Vector3(3, 4, 0))!;
        Assert.Equal(new Vector3(3, 4, 0), item.PositionAtActivation);
        int activations = item.Activations;
        pool.Get(new Vector3(9, 9, 0));
        Assert.Equal(activations, item.Activations); // already on: no second activation
        Assert.Equal(new Vector3(9, 9, 0), item.Transform.Position);
    }

    [Fact]
    public void Init_twice_keeps_the_copies_of_both_calls_and_an_empty_pool_gives_none()
    {
        var (_, pool, template) = Make(0);
        Assert.Null(pool.Get());
        pool.Fill(template, 2);
        pool.Fill(template, 3);
        Assert.Equal(5, pool.Count);
    }

    [Fact]
    public void Object_pooler_grows_by_ten_under_its_parent_and_returns_to_the_tail()
    {
        var world = new World();
        var template = world.CreateTemplate("item").AddComponent<Item>();
        SceneObject parent = null!;
        world.Scenes.LoadImmediate("test", (w, _) => parent = w.CreateObject("parent"));
        var pooler = new ObjectPooler<Item>(template, 0, parent.Transform);
        var first = pooler.Get();
        Assert.Equal(9, pooler.FreeCount);
        Assert.Same(parent.Transform, first.Transform.Parent);
        Assert.Equal(10, parent.Transform.ChildCount);

        pooler.Return(first);
        Item last = null!;
        for (int i = 0; i < 10; i++)
            last = pooler.Get();
        Assert.Same(first, last);
    }
}
