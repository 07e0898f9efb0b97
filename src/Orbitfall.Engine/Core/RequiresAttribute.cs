using System.Reflection;

namespace Orbitfall.Engine;

/// <summary>Adding the marked component adds the named ones first, when missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresAttribute : Attribute
{
    private static readonly TypeMemo<Type[]> Cache = new(static type =>
    {
        var list = new List<Type>();
        foreach (var a in type.GetCustomAttributes<RequiresAttribute>(inherit: true))
            list.AddRange(a.Types);
        return list.ToArray();
    });

    public RequiresAttribute(params Type[] types)
    {
        Types = types;
    }

    public Type[] Types { get; }

    internal static Type[] For(Type type) => Cache.Get(type);
}
