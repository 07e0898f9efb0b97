using System.Numerics;

namespace Orbitfall.Engine;

/// <summary>
/// Lines up the active child UIRects of its object in sibling order, top to bottom or left to
/// right, <see cref="Spacing"/> apart inside <see cref="Padding"/>, each centred across the
/// direction. It sets each child's anchors (to the group's top or left edge) and anchored position
/// and keeps each child's own size. It lays out when it activates, every frame, and on
/// <see cref="Rebuild"/>.
/// </summary>
[Requires(typeof(UIRect))]
public sealed class LayoutGroup : Component
{
    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;
    public float Spacing { get; set; }
    public UIPadding Padding { get; set; }
    public LayoutAlignment Alignment { get; set; } = LayoutAlignment.Start;

    /// <summary>Places the children now.</summary>
    public void Rebuild()
    {
        var own = GetComponent<UIRect>();
        if (own is null)
            return;
        var t = Transform;
        bool vertical = Direction == LayoutDirection.Vertical;
        var pad = Padding;

        float total = 0f;
        int placed = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var rect = LaidOutChild(t.GetChild(i));
            if (rect is null)
                continue;
            total += vertical ? rect.Size.Y : rect.Size.X;
            placed++;
        }
        if (placed > 1)
            total += Spacing * (placed - 1);

        var groupSize = own.LayoutSize;
        float room = vertical ? groupSize.Y - pad.Top - pad.Bottom : groupSize.X - pad.Left - pad.Right;
        float cursor = Alignment switch
        {
            LayoutAlignment.Center => (room - total) * 0.5f,
            LayoutAlignment.End => room - total,
            _ => 0f,
        };
        cursor += vertical ? pad.Top : pad.Left;

        for (int i = 0; i < t.ChildCount; i++)
        {
            var rect = LaidOutChild(t.GetChild(i));
            if (rect is null)
                continue;
            var size = rect.Size;
            var pivot = rect.Pivot;
            if (vertical)
            {
                // Anchored at the group's top centre; canvas y runs up, so the column grows downward.
                rect.SetAnchor(new Vector2(0.5f, 1f));
                rect.AnchoredPosition = new Vector2(
                    (pad.Left - pad.Right) * 0.5f + size.X * (pivot.X - 0.5f),
                    -cursor - size.Y * (1f - pivot.Y));
                cursor += size.Y + Spacing;
            }
            else
            {
                rect.SetAnchor(new Vector2(0f, 0.5f));
                rect.AnchoredPosition = new Vector2(
                    cursor + size.X * pivot.X,
                    (pad.Bottom - pad.Top) * 0.5f + size.Y * (pivot.Y - 0.5f));
                cursor += size.X + Spacing;
            }
        }
    }

    private static UIRect? LaidOutChild(Transform child)
    {
        var obj = child.SceneObject;
        return obj.ActiveSelf ? obj.GetComponent<UIRect>() : null;
    }

    protected internal override void OnActivate() => Rebuild();

    protected internal override void OnUpdate(float deltaTime) => Rebuild();
}
