using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// Something a canvas draws in its <see cref="UIRect"/>. With <see cref="RaycastTarget"/> it blocks
/// the pointer: hit-tests stop at it and the world behind does not see the pointer.
/// </summary>
[Requires(typeof(UIRect))]
public abstract class UIGraphic : Component
{
    protected UIGraphic(bool raycastTarget) => RaycastTarget = raycastTarget;

    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Tint a <see cref="Button"/> puts on its target graphic; white otherwise.</summary>
    public Color4 Tint { get; set; } = Color4.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color4 DrawColor => Color * Tint;

    public bool RaycastTarget { get; set; }

    public UIRect? Rect => GetComponent<UIRect>();

    public Canvas? Canvas => UIRect.FindCanvas(SceneObject);

    public UIScreenRect GetScreenRect() => Rect?.GetScreenRect() ?? default;

    /// <summary>Whether a screen point falls on this graphic (its screen rectangle).</summary>
    public virtual bool HitTest(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);
}
