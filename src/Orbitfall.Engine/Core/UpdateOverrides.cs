using System.Reflection;

namespace Orbitfall.Engine;

/// <summary>Which component types override <see cref="Component.OnUpdate"/>; looked up once per type.</summary>
internal static class UpdateOverrides
{
    // Worlds are built on worker threads too; a lock is all a lookup per added component needs.
    private static readonly Dictionary<Type, bool> Known = new();

    public static bool Has(Type type)
    {
        lock (Known)
        {
            if (!Known.TryGetValue(type, out bool has))
            {
                var method = type.GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    binder: null, types: new[] { typeof(float) }, modifiers: null);
                has = method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
                Known[type] = has;
            }
            return has;
        }
    }
}
