namespace Orbitfall.Engine;

/// <summary>
/// A piece of art identified by name. The engine never holds pixels: the host makes a texture for
/// each name it knows (the game names its sprites) and draws by name.
/// </summary>
public sealed class Sprite
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    public Sprite(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The shared sprite of that name, made on first use.</summary>
    public static Sprite Get(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var sprite))
            {
                sprite = new Sprite(name);
                Cache[name] = sprite;
            }
            return sprite;
        }
    }

    public override string ToString() => Name;
}
