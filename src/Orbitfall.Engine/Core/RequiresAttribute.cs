using System.Reflection;

namespace Orbitfall.Engine;

/// <summary>Adding the marked component adds the named ones first, when missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresAttribute : Attribute
{
    // Worlds are built on worker threads too; a lock is all a lookup per added component needs.
    private static readonly Dictionary<Type, Type[]> Cache = new();

    public RequiresAttribute(params Type[] types)
    {
        Types = types;
    }

    public Type[] Types { get; }

    internal static Type[] For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var types))
            {
                var list = new List<Type>();
                foreach (var a in type.GetCustomAttributes<RequiresAttribute>(inherit: true))
                    list.AddRange(a.Types);
                types = list.ToArray();
                Cache[type] = types;
            }
            return types;
        }
    }
}
