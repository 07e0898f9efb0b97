using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// Draws a sprite centred on the object's world position, <see cref="Size"/> world units large
/// (times the transform's lossy x/y scale), turned by the object's planar angle plus
/// <see cref="AngleOffset"/>.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private DrawSlot<SpriteRenderer> _slot;

    public Sprite? Sprite { get; set; }
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Radians added to the object's planar angle.</summary>
    public float AngleOffset { get; set; }

    public int SortingOrder
    {
        get => _slot.Order;
        set => _slot.SetOrder(this, World.Render.Sprites, value);
    }

    /// <summary>Drawn size in world units: <see cref="Size"/> times the lossy x/y scale.</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * s.X, Size.Y * s.Y);
        }
    }

    /// <summary>Drawn angle in radians, counter-clockwise from +x in world space (y up).</summary>
    public float WorldAngle => QuaternionUtil.PlanarAngle(Transform.Rotation) + AngleOffset;

    protected internal override void OnActivate()
    {
        _slot.Join(this, World.Render.Sprites);
    }

    protected internal override void OnDeactivate()
    {
        _slot.Leave(this, World.Render.Sprites);
    }

    protected internal override void OnCopied(Component original) => _slot.Forget();
}
