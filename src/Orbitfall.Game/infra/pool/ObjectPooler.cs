using Orbitfall.Engine;

namespace TarnwickGames.Utils;

/// <summary>A growing queue of free template copies; the caller switches copies on and off.</summary>
public sealed class ObjectPooler<T> where T : Component
{
    public const int ExpandStep = 10;

    private readonly Queue<T> _items;
    private readonly T _template;
    private readonly Transform? _parent;

    public ObjectPooler(T template, int count) : this(template, count, null)
    {
    }

    public ObjectPooler(T template, int count, Transform? parent)
    {
        _items = new Queue<T>(Math.Max(count, 0));
        _template = template;
        _parent = parent;
        for (int i = 0; i < count; i++)
            MakeCopy();
    }

    public int FreeCount => _items.Count;

    public T Get()
    {
        if (_items.Count == 0)
        {
            for (int i = 0; i < ExpandStep; i++)
                MakeCopy();
        }
        return _items.Dequeue();
    }

    public void Return(T t) => _items.Enqueue(t);

    private void MakeCopy()
    {
        var copy = _template.World.Instantiate(_template, _parent, worldPositionStays: true);
        _items.Enqueue(copy);
        copy.SceneObject.SetActive(false);
    }
}
