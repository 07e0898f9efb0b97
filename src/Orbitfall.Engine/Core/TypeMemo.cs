namespace Orbitfall.Engine;

/// <summary>
/// What has been worked out once per type (by reflection, say), for every world in the process.
/// Worlds are built on worker threads too; a lock is all a lookup per added component needs.
/// </summary>
internal sealed class TypeMemo<T>(Func<Type, T> make)
{
    private readonly Dictionary<Type, T> _known = new();

    public T Get(Type type)
    {
        lock (_known)
        {
            if (!_known.TryGetValue(type, out var value))
            {
                value = make(type);
                _known[type] = value;
            }
            return value;
        }
    }
}
