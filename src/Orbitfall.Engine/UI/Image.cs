namespace Orbitfall.Engine;

/// <summary>A sprite stretched over its rectangle, optionally shown only in part (<see cref="FillAmount"/>).</summary>
public sealed class Image : UIGraphic
{
    private float _fillAmount = 1f;

    public Image()
        : base(raycastTarget: true)
    {
    }

    public Sprite? Sprite { get; set; }

    /// <summary>Part shown, clamped to [0, 1]; 1 shows the whole sprite.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Horizontal;
}
