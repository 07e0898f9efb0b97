using System.Collections.Concurrent;
using System.Reflection;

namespace Orbitfall.Engine;

/// <summary>Which component types override <see cref="Component.OnUpdate"/>; looked up once per type.</summary>
internal static class UpdateOverrides
{
    private static readonly ConcurrentDictionary<Type, bool> Known = new();

    public static bool Has(Type type) => Known.GetOrAdd(type, static t =>
    {
        var method = t.GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null, types: new[] { typeof(float) }, modifiers: null);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    });
}
