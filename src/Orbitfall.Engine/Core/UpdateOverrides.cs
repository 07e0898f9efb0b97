using System.Reflection;

namespace Orbitfall.Engine;

/// <summary>Which component types override <see cref="Component.OnUpdate"/>; looked up once per type.</summary>
internal static class UpdateOverrides
{
    private static readonly TypeMemo<bool> Known = new(static type =>
    {
        var method = type.GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null, types: new[] { typeof(float) }, modifiers: null);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    });

    public static bool Has(Type type) => Known.Get(type);
}
