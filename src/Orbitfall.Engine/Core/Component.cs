using System.Collections;
using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// Base of every behaviour attached to a scene object.
///
/// THE LIFECYCLE CONTRACT (tested in ComponentLifecycleTests):
///
///   OnCreate      once, before anything else, the first time the object is active in a live scene.
///                 A scene (or a copied template tree) is built first; then every component in it
///                 gets OnCreate, in creation order; only then does any of them get OnActivate.
///   OnActivate    each time the component becomes active (object active in hierarchy and the
///                 component enabled), including right after OnCreate. Subscribe to events here.
///   OnDeactivate  each time it stops being active, including right before destruction and at a
///                 scene switch. Unsubscribe here. Routines started on the component stop here.
///   OnStart       once, before the component's first OnUpdate: in the start phase of the next frame
///                 step after its first activation.
///   OnUpdate      every frame while active, after OnStart, in creation order. A type that does not
///                 override it is not visited at all.
///   OnQuit        once, when the application quits (World.Quit), in creation order.
///   OnDestroy     once, at the end of the frame in which destruction was asked for, after
///                 OnDeactivate; afterwards the component reads as missing (IsAlive() false).
///
/// Ties always follow creation order. Components of templates never run any stage. The frame's
/// phases and their order are written out once, in <see cref="World.Step"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _owner;
    // Kept beside the owner: components read it many times a frame.
    private Transform? _transform;
    private bool _enabled = true;
    internal bool Created;
    internal bool Activated;
    internal bool Started;
    internal bool StartQueued;
    internal bool Destroyed;
    internal long CreationIndex;
    // Its type overrides OnUpdate, so the every-frame phase visits it.
    internal bool Updates;
    internal List<Routine>? Routines;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => _transform ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public World World => SceneObject.World;
    public GameTime Time => SceneObject.World.Time;
    /// <summary>The name of the object it sits on.</summary>
    public override string Name
    {
        get => _owner?.Name ?? GetType().Name;
        set
        {
            if (_owner is not null)
                _owner.Name = value;
        }
    }

    public override bool IsDestroyed => Destroyed || (_owner?.IsDestroyed ?? true);

    /// <summary>The component's own switch; it runs only while enabled and its object is active in hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_owner is null)
                return;
            if (value)
                World.TryActivate(this);
            else
                World.Deactivate(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal void Bind(SceneObject owner)
    {
        _owner = owner;
        _transform = owner.Transform;
    }

    internal Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c._owner = null;
        c._transform = null;
        c.Created = false;
        c.Activated = false;
        c.Started = false;
        c.StartQueued = false;
        c.Destroyed = false;
        c.Routines = null;
        return c;
    }

    /// <summary>
    /// Called on a fresh copy after its references were remapped, before its OnCreate. Override to
    /// give the copy its own instances of private mutable state that a field copy would share.
    /// </summary>
    protected internal virtual void OnCopied(Component original) { }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnActivate() { }
    protected internal virtual void OnDeactivate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate(float deltaTime) { }
    protected internal virtual void OnQuit() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Starts a routine owned by this component: it runs at once up to its first wait, inside this
    /// call, and stops when the component is deactivated or destroyed.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(routine, this);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindObjectOfType<T>(includeInactive);

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}
