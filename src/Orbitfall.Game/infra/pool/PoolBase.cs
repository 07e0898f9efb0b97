using System.Numerics;
using Orbitfall.Engine;

namespace TarnwickGames.Utils;

/// <summary>
/// A fixed ring of template copies, kept as inactive children of the pool's object. Get hands them
/// out in strict rotation, taking over the oldest when all are busy: a burst never fails or allocates.
/// </summary>
public abstract class PoolBase<T> : Component where T : Component
{
    public T? objectTemplate;
    public int initialCount;
    protected readonly Queue<T> poolQueue = new();

    protected PoolBase()
    {
    }

    public int Count => poolQueue.Count;

    protected void InitPool()
    {
        for (int i = 0; i < initialCount; i++)
        {
            var copy = World.Instantiate(objectTemplate, Transform, worldPositionStays: false);
            poolQueue.Enqueue(copy);
            copy.SceneObject.SetActive(false);
        }
    }

    protected void InitPool(T _objectTemplate, int _initialCount)
    {
        objectTemplate = _objectTemplate;
        initialCount = _initialCount;
        InitPool();
    }

    /// <summary>The copy whose turn it is, switched on; null when the pool has no copies.</summary>
    public T? Get()
    {
        if (poolQueue.Count == 0)
            return null;
        var item = poolQueue.Dequeue();
        item.SceneObject.SetActive(true);
        poolQueue.Enqueue(item);
        return item;
    }

    /// <summary>As <see cref="Get()"/>, moved to <paramref name="position"/> before it is switched on.</summary>
    public T? Get(Vector3 position)
    {
        if (poolQueue.Count == 0)
            return null;
        var item = poolQueue.Dequeue();
        item.Transform.Position = position;
        item.SceneObject.SetActive(true);
        poolQueue.Enqueue(item);
        return item;
    }

    public void Release(T obj) => obj.SceneObject.SetActive(false);
}
