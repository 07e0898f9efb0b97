using System.Numerics;
using GameCore.Scenes;
using GameCore.Tuning;
using Orbitfall.Engine;

namespace GameCore.Upgrades;

/// <summary>
/// Where the offer's card comes up: in the middle of the play band unless it would cover a planet
/// that fills within <see cref="DangerSeconds"/>, then at the band's top or bottom, whichever covers
/// none. When every place covers one, the card takes the one that covers fewest and the backdrop
/// dims the level less, so the danger still shows.
/// </summary>
public sealed class OfferPlacement : Component
{
    public const float DangerSeconds = 8f;

    /// <summary>Space kept between the card and the band's edge, and round a planet.</summary>
    public const float Margin = 8f;

    public const float LightBackdropAlpha = 0.3f;

    public UIRect? card;

    /// <summary>The buttons' column, which moves with the card.</summary>
    public UIRect? picker;

    public Image? backdrop;

    private PlanetHolder? _planets;
    private Camera? _camera;
    private float _middle;
    private float _pickerOffset;
    private float _backdropAlpha;

    /// <summary>Whether the card covers a planet that fills soon (no place was clear of them all).</summary>
    public bool CoversDanger { get; private set; }

    protected override void OnCreate()
    {
        _planets = World.FindObjectOfType<PlanetHolder>();
        _camera = World.FindObjectOfType<Camera>();
        if (card is not null)
            _middle = card.AnchoredPosition.Y;
        if (card is not null && picker is not null)
            _pickerOffset = picker.AnchoredPosition.Y - card.AnchoredPosition.Y;
        _backdropAlpha = backdrop?.Color.A ?? 0f;
    }

    /// <summary>Places the card for the planets as they are now; called as the offer opens.</summary>
    public void Place()
    {
        if (card is null)
            return;
        float half = card.Size.Y * 0.5f;
        // Offsets from the screen's middle, y up, as the card's anchor has them.
        float bandTop = Canvas.ScreenSize.Y * 0.5f - PlayArea.Top;
        float bandBottom = Canvas.ScreenSize.Y * 0.5f - PlayArea.Bottom;
        float best = _middle;
        int fewest = int.MaxValue;
        // The middle first, then the band's top and bottom; an offer opening allocates nothing.
        for (int place = 0; place < 3; place++)
        {
            float y = place switch
            {
                0 => _middle,
                1 => bandTop - Margin - half,
                _ => bandBottom + Margin + half,
            };
            int covered = DangersUnder(y, half);
            if (covered < fewest)
            {
                fewest = covered;
                best = y;
            }
            if (covered == 0)
                break;
        }
        card.AnchoredPosition = new Vector2(card.AnchoredPosition.X, best);
        if (picker is not null)
            picker.AnchoredPosition = new Vector2(picker.AnchoredPosition.X, best + _pickerOffset);
        CoversDanger = fewest > 0;
        if (backdrop is not null)
            backdrop.Color = backdrop.Color.WithAlpha(CoversDanger ? LightBackdropAlpha : _backdropAlpha);
    }

    // Planets that fill within the danger time whose disc and gauge the card at y would cover.
    private int DangersUnder(float y, float half)
    {
        if (_planets is null || _camera is null || card is null)
            return 0;
        float halfWidth = card.Size.X * 0.5f;
        int count = 0;
        foreach (var p in _planets.Planets)
        {
            if (!p.IsAlive() || p.PlanetHealth is not { IsDestroyed: false } health || health.SecondsToFill() > DangerSeconds)
                continue;
            var screen = _camera.WorldToScreen(p.Transform.Position);
            var at = new Vector2(screen.X - Canvas.ScreenSize.X * 0.5f, Canvas.ScreenSize.Y * 0.5f - screen.Y);
            float radius = (p.Transform.LocalScale.X * 0.5f + Feedback.PlanetGauge.Clearance + Feedback.PlanetGauge.BeadThickness) * _camera.PixelsPerUnit + Margin;
            float dx = MathF.Max(MathF.Abs(at.X) - halfWidth, 0f);
            float dy = MathF.Max(MathF.Abs(at.Y - y) - half, 0f);
            if (dx * dx + dy * dy < radius * radius)
                count++;
        }
        return count;
    }
}
