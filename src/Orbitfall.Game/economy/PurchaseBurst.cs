using System.Globalization;
using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.Clicker;

/// <summary>
/// What a purchase or a merge shows besides its sound: a ring bursting out of the button, and the
/// price flying up off its counter as it fades. Runs on unscaled time, so a purchase made while play
/// stands still (the ready moment) still answers at once.
/// </summary>
public sealed class PurchaseBurst : Component
{
    public const float Seconds = 0.6f;
    public const float Rise = 70f;

    public Image? ring;
    public TextLabel? price;
    private Vector2 _priceStart;
    private Vector2 _ringSize;
    private float _left;

    public bool IsShown => _left > 0f;

    protected override void OnCreate()
    {
        if (price?.Rect is { } r)
            _priceStart = r.AnchoredPosition;
        if (ring?.Rect is { } g)
            _ringSize = g.Size;
        Hide();
    }

    /// <summary>Plays the burst for a purchase of <paramref name="paid"/> coins.</summary>
    public void Play(int paid)
    {
        _left = Seconds;
        if (price is not null)
        {
            price.Text = "-" + paid.ToString(CultureInfo.InvariantCulture);
            price.SceneObject.SetActive(true);
        }
        ring?.SceneObject.SetActive(true);
        Apply();
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (_left <= 0f)
            return;
        _left = MathF.Max(0f, _left - World.Time.UnscaledDeltaTime);
        if (_left <= 0f)
            Hide();
        else
            Apply();
    }

    private void Apply()
    {
        float t = 1f - _left / Seconds;
        float ease = 1f - (1f - t) * (1f - t);
        if (price?.Rect is { } r)
        {
            r.AnchoredPosition = _priceStart + new Vector2(0f, Rise * ease);
            price.Color = price.Color.WithAlpha(1f - t);
        }
        if (ring?.Rect is { } g)
        {
            g.Size = _ringSize * (1f + 0.6f * ease);
            ring.Color = ring.Color.WithAlpha(0.9f * (1f - t));
        }
    }

    private void Hide()
    {
        _left = 0f;
        price?.SceneObject.SetActive(false);
        ring?.SceneObject.SetActive(false);
    }
}
