using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// Orthographic camera over the x-y plane, looking along +z from its transform's x-y position; its
/// rotation is ignored. Screen coordinates are pixels of the virtual screen, origin top-left, y down;
/// world y points up.
/// </summary>
public sealed class Camera : Component
{
    private float _orthographicSize = 5f;
    private bool _registered;

    /// <summary>Half the view height in world units; values at or below zero are refused.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Orthographic size must be positive and finite.");
            _orthographicSize = value;
        }
    }

    public Color4 BackgroundColor { get; set; } = Color4.Black;

    /// <summary>Size of the screen in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540f, 960f);

    /// <summary>Screen pixels per world unit (the same on both axes).</summary>
    public float PixelsPerUnit => ScreenSize.Y / (2f * _orthographicSize);

    /// <summary>Half the view width in world units.</summary>
    public float HalfWidth => _orthographicSize * ScreenSize.X / ScreenSize.Y;

    /// <summary>Screen pixel of a world point; its z is ignored.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(
            ScreenSize.X * 0.5f + (world.X - c.X) * ppu,
            ScreenSize.Y * 0.5f - (world.Y - c.Y) * ppu);
    }

    /// <summary>The world point under a screen pixel, on the plane z = <paramref name="planeZ"/>.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float planeZ = 0f)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(
            c.X + (screen.X - ScreenSize.X * 0.5f) / ppu,
            c.Y - (screen.Y - ScreenSize.Y * 0.5f) / ppu,
            planeZ);
    }

    protected internal override void OnActivate()
    {
        if (_registered)
            return;
        World.Render.Cameras.Add(this, 0);
        _registered = true;
    }

    protected internal override void OnDeactivate()
    {
        if (!_registered)
            return;
        World.Render.Cameras.Remove(this);
        _registered = false;
    }

    protected internal override void OnCopied(Component original) => _registered = false;
}
