using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Orbitfall.Engine;

// Copying templates (and live objects) into the active scene.
public sealed partial class World
{
    /// <summary>
    /// Copies <paramref name="source"/> and its children into the active scene, under
    /// <paramref name="parent"/> when given. The copy's components are copies of the source's:
    /// references to objects inside the copied tree point at the copies, references to anything
    /// outside (data assets, other scene objects) are kept, event subscriptions are not copied.
    /// With <paramref name="worldPositionStays"/> false the source's local placement is kept relative
    /// to the parent; with true its world placement is kept. The copy then runs its creation and
    /// activation stages (all OnCreate before any OnActivate).
    /// </summary>
    public SceneObject Instantiate(SceneObject? source, Transform? parent = null, bool worldPositionStays = false)
    {
        if (!source.IsAlive())
            throw new ArgumentException(source is null
                ? "Cannot copy a missing template (null)."
                : $"Cannot copy template '{source.Name}': it has been destroyed.", nameof(source));
        if (parent is not null && !parent.IsAlive())
            throw new ArgumentException($"Cannot copy '{source!.Name}' under destroyed parent '{parent.Name}'.", nameof(parent));

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clones = new List<(Component copy, Component original)>();
        SceneObject root;
        using (Batch())
        {
            root = CopyTree(source!, parent, map, clones);
            if (worldPositionStays)
            {
                root.Transform.Position = source!.Transform.Position;
                root.Transform.Rotation = source.Transform.Rotation;
                var ps = parent?.LossyScale ?? Vector3.One;
                var ws = source.Transform.LossyScale;
                root.Transform.LocalScale = new Vector3(ws.X / NonZero(ps.X), ws.Y / NonZero(ps.Y), ws.Z / NonZero(ps.Z));
            }
            foreach (var (copy, original) in clones)
            {
                CopyPlan.For(copy.GetType()).Remap(copy, map);
                copy.OnCopied(original);
            }
        }
        return root;
    }

    /// <summary>Copies a template placed at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject? source, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Instantiate(source, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    /// <summary>Copies the object a component sits on and returns the copy's matching component.</summary>
    public T Instantiate<T>(T? source, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        if (source is null)
            throw new ArgumentException($"Cannot copy a missing {typeof(T).Name} template (null).", nameof(source));
        var obj = Instantiate(source.SceneObject, parent, worldPositionStays);
        return (T)FindCopy(source.SceneObject, obj, source);
    }

    private static float NonZero(float v) => v == 0f ? 1f : v;

    private static Component FindCopy(SceneObject srcRoot, SceneObject copyRoot, Component wanted)
    {
        int idx = 0;
        foreach (var c in srcRoot.Components)
        {
            if (ReferenceEquals(c, wanted))
                return copyRoot.Components[idx];
            idx++;
        }
        for (int i = 0; i < srcRoot.Transform.ChildCount; i++)
        {
            var found = FindCopyOrNull(srcRoot.Transform.GetChild(i).SceneObject, copyRoot.Transform.GetChild(i).SceneObject, wanted);
            if (found is not null)
                return found;
        }
        throw new InvalidOperationException("Component not found in its own copy.");
    }

    private static Component? FindCopyOrNull(SceneObject src, SceneObject copy, Component wanted)
    {
        try
        {
            return FindCopy(src, copy, wanted);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> clones)
    {
        var obj = CreateObject(src.Name, parent);
        if (parent is null && src.Scene is not null && ReferenceEquals(src.Scene, PersistentScene))
            obj.MoveToScene(Scenes.ActiveScene);
        obj.Transform.LocalPosition = src.Transform.LocalPosition;
        obj.Transform.LocalRotation = src.Transform.LocalRotation;
        obj.Transform.LocalScale = src.Transform.LocalScale;
        if (!src.ActiveSelf)
            obj.SetActive(false);
        map[src] = obj;
        map[src.Transform] = obj.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed)
                continue;
            var copy = c.CloneForCopy();
            map[c] = copy;
            obj.Attach(copy);
            clones.Add((copy, c));
        }
        foreach (var child in src.Transform.Children)
            CopyTree(child.SceneObject, obj.Transform, map, clones);
        return obj;
    }

    /// <summary>How a component type's fields are treated when copied; built once per type.</summary>
    private sealed class CopyPlan
    {
        private static readonly Dictionary<Type, CopyPlan> Plans = new();
        private readonly List<(FieldInfo field, FieldKind kind)> _fields = new();

        private enum FieldKind
        {
            Clear,
            Reference,
            Array,
            List,
        }

        public static CopyPlan For(Type type)
        {
            lock (Plans)
            {
                if (!Plans.TryGetValue(type, out var plan))
                {
                    plan = new CopyPlan(type);
                    Plans[type] = plan;
                }
                return plan;
            }
        }

        private CopyPlan(Type type)
        {
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (typeof(Delegate).IsAssignableFrom(ft))
                        _fields.Add((f, FieldKind.Clear));
                    else if (typeof(EngineObject).IsAssignableFrom(ft) || ft == typeof(object) || ft.IsInterface)
                        _fields.Add((f, FieldKind.Reference));
                    else if (ft.IsArray)
                        _fields.Add((f, FieldKind.Array));
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                        _fields.Add((f, FieldKind.List));
                }
            }
        }

        public void Remap(Component copy, Dictionary<object, object> map)
        {
            foreach (var (f, kind) in _fields)
            {
                var value = f.GetValue(copy);
                if (value is null)
                    continue;
                switch (kind)
                {
                    case FieldKind.Clear:
                        f.SetValue(copy, null);
                        break;
                    case FieldKind.Reference:
                        if (map.TryGetValue(value, out var mapped))
                            f.SetValue(copy, mapped);
                        break;
                    case FieldKind.Array:
                    {
                        // Arrays are never shared between copies; engine references inside are remapped.
                        var arr = (Array)((Array)value).Clone();
                        for (int i = 0; i < arr.Length; i++)
                        {
                            var e = arr.GetValue(i);
                            if (e is not null && map.TryGetValue(e, out var m))
                                arr.SetValue(m, i);
                        }
                        f.SetValue(copy, arr);
                        break;
                    }
                    case FieldKind.List:
                    {
                        var src = (IList)value;
                        var list = (IList)Activator.CreateInstance(f.FieldType, src.Count)!;
                        foreach (var e in src)
                            list.Add(e is not null && map.TryGetValue(e, out var m) ? m : e);
                        f.SetValue(copy, list);
                        break;
                    }
                }
            }
        }
    }
}
