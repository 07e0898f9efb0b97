namespace Orbitfall.Engine;

/// <summary>
/// An object of the scene graph: a transform, an ordered list of components and an active flag.
/// Templates are scene objects kept outside every scene; their components never run.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool DestroyRequested;
    internal bool Destroyed;

    internal SceneObject(World world, string name, Scene? scene, bool isTemplate)
    {
        World = world;
        Name = name;
        Scene = scene;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        CreationIndex = world.NextCreationIndex();
    }

    public World World { get; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsTemplate { get; private set; }
    internal long CreationIndex { get; }
    public override bool IsDestroyed => Destroyed;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                    return false;
            }
            return true;
        }
    }

    /// <summary>True when a live scene's component stages should run for this object.</summary>
    internal bool IsLive => !IsTemplate && !Destroyed && Scene is not null;

    public ReadOnlyListView<Component> Components => new(_components);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed)
            return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        World.HierarchyActivityChanged(this, was);
    }

    /// <summary>Adds a component and whatever its <see cref="RequiresAttribute"/>s ask for, those first.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (Destroyed)
            throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{Name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Component))
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        foreach (var req in RequiresAttribute.For(type))
        {
            if (GetComponent(req) is null)
                AddComponent(req);
        }
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.Bind(this);
        _components.Add(c);
        World.ComponentAdded(c);
    }

    internal void RemoveComponentRaw(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>First T on this object or a descendant, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first in sibling order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    internal void AdoptSceneOf(SceneObject parent)
    {
        if (ReferenceEquals(Scene, parent.Scene) && IsTemplate == parent.IsTemplate)
            return;
        Scene = parent.Scene;
        IsTemplate = parent.IsTemplate;
        foreach (var child in Transform.Children)
            child.SceneObject.AdoptSceneOf(this);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene?.RemoveRoot(this);
        Scene = scene;
        scene.AddRoot(this);
        foreach (var child in Transform.Children)
            child.SceneObject.AdoptSceneOf(this);
    }
}
