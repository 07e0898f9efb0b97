namespace Orbitfall.Engine;

// Creating, switching, finding and destroying scene objects.
public sealed partial class World
{
    /// <summary>
    /// Creates an object in the active scene (under <paramref name="parent"/> when given; a child of a
    /// template is part of that template).
    /// </summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        SceneObject obj;
        if (parent is null)
        {
            obj = new SceneObject(this, name, Scenes.ActiveScene, isTemplate: false);
            Scenes.ActiveScene.AddRoot(obj);
        }
        else
        {
            obj = new SceneObject(this, name, parent.SceneObject.Scene, parent.SceneObject.IsTemplate);
            parent.AttachChildRaw(obj.Transform);
        }
        return obj;
    }

    /// <summary>Creates a template: an object kept outside every scene, copied with <see cref="Instantiate"/>.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, scene: null, isTemplate: true);

    /// <summary>
    /// Defers every component's OnCreate and OnActivate until the returned scope is disposed; then all
    /// created components get OnCreate, in creation order, before any gets OnActivate.
    /// </summary>
    public BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    public readonly struct BatchScope : IDisposable
    {
        private readonly World _world;
        internal BatchScope(World world) => _world = world;
        public void Dispose() => _world.EndBatch();
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0)
            return;
        var pending = _batchPending.ToArray();
        _batchPending.Clear();
        RunCreateThenActivate(pending);
    }

    // Indexed loops: a foreach over the interface would box an enumerator on every switch-on.
    private void RunCreateThenActivate(IReadOnlyList<Component> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Created && !c.IsDestroyed && c.SceneObject.IsLive && c.SceneObject.ActiveInHierarchy)
                Create(c);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Created)
                TryActivate(c);
        }
    }

    internal void ComponentAdded(Component c)
    {
        c.CreationIndex = NextCreationIndex();
        var owner = c.SceneObject;
        if (owner.IsTemplate)
            return;
        _components.Add(c);
        if (c.Updates = UpdateOverrides.Has(c.GetType()))
            _updaters.Add(c);
        if (_batchDepth > 0)
        {
            _batchPending.Add(c);
            return;
        }
        if (owner.IsLive && owner.ActiveInHierarchy)
        {
            Create(c);
            TryActivate(c);
        }
    }

    private void Create(Component c)
    {
        c.Created = true;
        try
        {
            c.OnCreate();
        }
        catch (Exception e)
        {
            ReportStageError(c, "OnCreate", e);
        }
    }

    internal void TryActivate(Component c)
    {
        if (c.Activated || !c.Created || !c.Enabled || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy || _batchDepth > 0)
            return;
        c.Activated = true;
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        try
        {
            c.OnActivate();
        }
        catch (Exception e)
        {
            ReportStageError(c, "OnActivate", e);
        }
    }

    internal void Deactivate(Component c)
    {
        if (!c.Activated)
            return;
        c.Activated = false;
        Routines.StopAll(c);
        try
        {
            c.OnDeactivate();
        }
        catch (Exception e)
        {
            ReportStageError(c, "OnDeactivate", e);
        }
    }

    /// <summary>Runs the stages that follow from an object's active-in-hierarchy state changing.</summary>
    internal void HierarchyActivityChanged(SceneObject obj, bool wasActive)
    {
        bool now = obj.ActiveInHierarchy;
        if (now == wasActive || !obj.IsLive || _batchDepth > 0)
            return;
        // Pooled lists: pools switch objects on and off many times a second, and stages may nest.
        var list = _listPool.Count > 0 ? _listPool.Pop() : new List<Component>();
        CollectComponents(obj, list);
        if (now)
            RunCreateThenActivate(list);
        else
        {
            foreach (var c in list)
                Deactivate(c);
        }
        list.Clear();
        _listPool.Push(list);
    }

    private readonly Stack<List<Component>> _listPool = new();

    // Components of obj and the descendants that follow its activity (those active themselves).
    private static void CollectComponents(SceneObject obj, List<Component> into)
    {
        foreach (var c in obj.Components)
            into.Add(c);
        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf)
                CollectComponents(child.SceneObject, into);
        }
    }

    /// <summary>Marks the object for destruction at the end of this frame, children with it. Idempotent.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.Destroyed || obj.DestroyRequested)
            return;
        obj.DestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Marks a single component for destruction at the end of this frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed || _componentDestroyQueue.Contains(c))
            return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once, not at the end of the frame. For tools and tear-down, not for play.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.Destroyed)
            return;
        DestroyNow(obj);
    }

    private void FlushDestruction()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (c.IsDestroyed)
                continue;
            Deactivate(c);
            FinishComponent(c);
            c.SceneObject.RemoveComponentRaw(c);
        }
        _componentDestroyQueue.Clear();

        // Destruction callbacks may ask for more; those go in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (!obj.Destroyed)
                DestroyNow(obj);
        }
        _destroyQueue.Clear();
        CompactIfSparse();
    }

    private void DestroyNow(SceneObject root)
    {
        var objects = _scratchObjects;
        objects.Clear();
        CollectSubtree(root, objects);
        // Deactivate everything first, then destroy: OnDestroy may look at siblings that are going too.
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
                Deactivate(c);
        }
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
                FinishComponent(c);
        }
        foreach (var o in objects)
            o.Destroyed = true;
        root.Transform.DetachForDestroy();
        if (root.Transform.Parent is null)
            root.Scene?.RemoveRoot(root);
        objects.Clear();
    }

    private void FinishComponent(Component c)
    {
        if (c.Destroyed)
            return;
        Routines.StopAll(c);
        if (c.Created)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                ReportStageError(c, "OnDestroy", e);
            }
        }
        c.Destroyed = true;
        int i = IndexOfComponent(_components, c);
        if (i >= 0)
        {
            _components[i] = null!;
            _nullSlots++;
        }
        if (c.Updates)
        {
            int u = IndexOfComponent(_updaters, c);
            if (u >= 0)
            {
                _updaters[u] = null!;
                _updaterNullSlots++;
            }
        }
    }

    // Components are appended in creation order, so their slot is found by binary search.
    private static int IndexOfComponent(List<Component> components, Component c)
    {
        int lo = 0, hi = components.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var m = components[mid];
            if (m is null)
            {
                // Null slots break the ordering key: scan outward for the nearest live entry.
                int l = mid - 1, r = mid + 1;
                while (l >= lo && components[l] is null) l--;
                while (r <= hi && components[r] is null) r++;
                if (l >= lo && ReferenceEquals(components[l], c)) return l;
                if (r <= hi && ReferenceEquals(components[r], c)) return r;
                if (l >= lo && components[l].CreationIndex > c.CreationIndex) { hi = l - 1; continue; }
                if (r <= hi && components[r].CreationIndex < c.CreationIndex) { lo = r + 1; continue; }
                return -1;
            }
            if (ReferenceEquals(m, c))
                return mid;
            if (m.CreationIndex < c.CreationIndex)
                lo = mid + 1;
            else
                hi = mid - 1;
        }
        return -1;
    }

    private void CompactIfSparse()
    {
        if (_updaterNullSlots > 0 && _updaterNullSlots >= _updaters.Count / 4)
        {
            _updaters.RemoveAll(static c => c is null);
            _updaterNullSlots = 0;
        }
        if (_nullSlots == 0 || _nullSlots < _components.Count / 4)
            return;
        _components.RemoveAll(static c => c is null);
        _nullSlots = 0;
    }

    private static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.Children)
            CollectSubtree(child.SceneObject, into);
    }

    /// <summary>Moves a top-level object (and its children) into the persistent scene, so scene loads keep it.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null)
            throw new InvalidOperationException($"Only top-level objects can be kept across loads; '{obj.Name}' has a parent.");
        if (obj.IsTemplate)
            throw new InvalidOperationException($"Template '{obj.Name}' is outside every scene and cannot be kept across loads.");
        if (ReferenceEquals(obj.Scene, PersistentScene))
            return;
        obj.MoveToScene(PersistentScene);
    }

    /// <summary>
    /// The first component of type T in scene order (the persistent scene, then the active scene;
    /// top-level objects in order, each depth first). Inactive ones only when asked for.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        return FindIn<T>(PersistentScene, includeInactive) ?? FindIn<T>(Scenes.ActiveScene, includeInactive);
    }

    private static T? FindIn<T>(Scene scene, bool includeInactive) where T : class
    {
        foreach (var root in scene.Roots)
        {
            var found = FindInTree<T>(root, includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static T? FindInTree<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (obj.Destroyed || (!includeInactive && !obj.ActiveSelf))
            return null;
        foreach (var c in obj.Components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled))
                return t;
        }
        foreach (var child in obj.Transform.Children)
        {
            var found = FindInTree<T>(child.SceneObject, includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every present component of type T in scene order (see <see cref="FindObjectOfType{T}"/>), appended to <paramref name="results"/>.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        FindAllIn(PersistentScene, results, includeInactive);
        FindAllIn(Scenes.ActiveScene, results, includeInactive);
    }

    private static void FindAllIn<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        foreach (var root in scene.Roots)
            FindAllInTree(root, results, includeInactive);
    }

    private static void FindAllInTree<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        if (obj.Destroyed || (!includeInactive && !obj.ActiveSelf))
            return;
        foreach (var c in obj.Components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled))
                results.Add(t);
        }
        foreach (var child in obj.Transform.Children)
            FindAllInTree(child.SceneObject, results, includeInactive);
    }

    internal void DestroySceneContents(Scene scene)
    {
        // Deactivate every component of the scene, in creation order, before anything else happens.
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c is not null && ReferenceEquals(c.SceneObject.Scene, scene))
                Deactivate(c);
        }
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
            DestroyNow(root);
        CompactIfSparse();
    }
}
