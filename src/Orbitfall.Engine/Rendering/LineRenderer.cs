using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// A polyline through world-space points, its width and colour running from start to end; drawn
/// while enabled and active. With <see cref="Loop"/> the last point joins the first.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _count;
    private DrawSlot<LineRenderer> _slot;

    private float _startWidth = 0.1f;
    private float _endWidth = 0.1f;
    private Color4 _startColor = Color4.White;
    private Color4 _endColor = Color4.White;
    private bool _loop;

    /// <summary>Changes whenever anything drawn about the line changes, so a renderer can keep a drawn copy.</summary>
    public int Version { get; private set; }

    public float StartWidth { get => _startWidth; set => Set(ref _startWidth, value); }
    public float EndWidth { get => _endWidth; set => Set(ref _endWidth, value); }
    public Color4 StartColor { get => _startColor; set => Set(ref _startColor, value); }
    public Color4 EndColor { get => _endColor; set => Set(ref _endColor, value); }
    public bool Loop { get => _loop; set => Set(ref _loop, value); }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        Version++;
    }

    public int SortingOrder
    {
        get => _slot.Order;
        set => _slot.SetOrder(this, World.Render.Lines, value);
    }

    /// <summary>Number of points; growing it adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureCapacity(value);
            for (int i = _count; i < value; i++)
                _positions[i] = Vector3.Zero;
            _count = value;
            Version++;
        }
    }

    /// <summary>The points in world space; valid until the positions next change.</summary>
    public ReadOnlySpan<Vector3> Positions => new(_positions, 0, _count);

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points.");
        _positions[index] = position;
        Version++;
    }

    /// <summary>Replaces every point. Allocates only when the line needs more room than it had.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(_positions);
        _count = positions.Length;
        Version++;
    }

    /// <summary>Width at <paramref name="t"/> in [0, 1] along the line.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    /// <summary>Colour at <paramref name="t"/> in [0, 1] along the line.</summary>
    public Color4 ColorAt(float t) => Color4.Lerp(StartColor, EndColor, Math.Clamp(t, 0f, 1f));

    private void EnsureCapacity(int n)
    {
        if (_positions.Length >= n)
            return;
        var grown = new Vector3[Math.Max(n, _positions.Length * 2)];
        Array.Copy(_positions, grown, _count);
        _positions = grown;
    }

    protected internal override void OnActivate()
    {
        _slot.Join(this, World.Render.Lines);
    }

    protected internal override void OnDeactivate()
    {
        _slot.Leave(this, World.Render.Lines);
    }

    // The copy step clones arrays, so a copy never shares its points with the original.
    protected internal override void OnCopied(Component original) => _slot.Forget();
}
