using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// Placement of a scene object: parent, children in sibling order, local position, rotation and
/// scale. World values are derived from the parent chain when first read and kept until this
/// transform or one above it changes: a change marks the subtree below it, so they are never stale.
/// The playfield is the x-y plane; +z points away from the camera.
/// </summary>
public sealed class Transform : EngineObject
{
    // Made with the first child: most objects have none, and a frame's moves then never touch a list.
    private List<Transform>? _children;
    private static readonly List<Transform> NoChildren = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World values as last derived. A dirty transform's whole subtree is dirty too (a clean one was
    // derived through clean parents), so marking stops at the first transform already dirty.
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;
    // World placement is exactly the identity (a container at the origin): children then read their
    // local values as world values, without going through the chain.
    private bool _worldIdentity;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }
    public override bool IsDestroyed => SceneObject.Destroyed;
    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public Transform? Parent => _parent;
    public int ChildCount => _children?.Count ?? 0;
    public Transform GetChild(int index) => (_children ?? NoChildren)[index];
    public ReadOnlyListView<Transform> Children => new(_children ?? NoChildren);

    private List<Transform> OwnChildren => _children ??= new List<Transform>();

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            if (!_worldDirty && IsDirectlyPlaced)
            {
                // Directly placed: the world position is the local one, rotation and scale stay.
                _worldPosition = value;
                _worldIdentity = IsIdentity();
                MarkChildrenDirty();
            }
            else
            {
                MarkDirty();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            if (!_worldDirty && IsDirectlyPlaced)
            {
                _worldRotation = _parent is null ? value : Quaternion.Normalize(value);
                _worldIdentity = IsIdentity();
                MarkChildrenDirty();
            }
            else
            {
                MarkDirty();
            }
        }
    }

    // At the top of the scene or under a container at the origin: world values are local values.
    private bool IsDirectlyPlaced => _parent is null || _parent.IsWorldIdentity;

    private bool IsIdentity() => _worldPosition == Vector3.Zero && _worldRotation == Quaternion.Identity && _worldScale == Vector3.One;

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (_worldDirty)
                Derive();
            return _worldPosition;
        }
        set => LocalPosition = _parent is null || _parent.IsWorldIdentity ? value : _parent.InverseTransformPoint(value);
    }

    private bool IsWorldIdentity
    {
        get
        {
            if (_worldDirty)
                Derive();
            return _worldIdentity;
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty)
                Derive();
            return _worldRotation;
        }
        set
        {
            if (_parent is null)
            {
                LocalRotation = value;
            }
            else if (_parent.IsWorldIdentity)
            {
                // World and local are one here: set both at once rather than normalising twice.
                var q = Quaternion.Normalize(value);
                _localRotation = q;
                if (_worldDirty)
                {
                    MarkDirty();
                    return;
                }
                _worldRotation = q;
                _worldIdentity = IsIdentity();
                MarkChildrenDirty();
            }
            else
            {
                LocalRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            }
        }
    }

    /// <summary>World scale as the product of the local scales up the chain (rotation ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_worldDirty)
                Derive();
            return _worldScale;
        }
    }

    private void Derive()
    {
        var parent = _parent;
        if (parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else if (parent.IsWorldIdentity)
        {
            _worldPosition = _localPosition;
            _worldRotation = Quaternion.Normalize(_localRotation);
            _worldScale = _localScale;
        }
        else
        {
            _worldPosition = parent.TransformPoint(_localPosition);
            _worldRotation = Quaternion.Normalize(parent.Rotation * _localRotation);
            _worldScale = parent.LossyScale * _localScale;
        }
        _worldIdentity = IsIdentity();
        _worldDirty = false;
    }

    private void MarkDirty()
    {
        if (_worldDirty)
            return;
        _worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        var children = _children;
        if (children is null)
            return;
        for (int i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Turns the forward axis (+z) toward <paramref name="target"/>, keeping world +y as up where possible.</summary>
    public void LookAt(Vector3 target)
    {
        // Under a parent the setter normalises what it is given; at the top it is stored as given.
        var forward = target - Position;
        Rotation = _parent is null ? QuaternionUtil.LookRotation(forward, Vector3.UnitY) : QuaternionUtil.LookRotationOfAxes(forward, Vector3.UnitY);
    }

    public int SiblingIndex
    {
        get => _parent is null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : _parent.OwnChildren.IndexOf(this);
        set
        {
            if (_parent is null)
            {
                SceneObject.Scene?.MoveRoot(SceneObject, value);
                return;
            }
            var list = _parent.OwnChildren;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the top level of its scene).
    /// With <paramref name="worldPositionStays"/> the world placement is kept; otherwise the local
    /// values are kept and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
            return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (_parent is null)
            SceneObject.Scene?.RemoveRoot(SceneObject);
        else
            _parent._children?.Remove(this);

        _parent = parent;
        MarkDirty();
        if (parent is null)
            SceneObject.Scene?.AddRoot(SceneObject);
        else
        {
            parent.OwnChildren.Add(this);
            SceneObject.AdoptSceneOf(parent.SceneObject);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        SceneObject.World.HierarchyActivityChanged(SceneObject, wasActive);
    }

    internal void DetachForDestroy()
    {
        if (_parent is not null)
            _parent._children?.Remove(this);
    }

    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        child.MarkDirty();
        OwnChildren.Add(child);
    }
}
