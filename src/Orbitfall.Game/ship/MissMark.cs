using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.Player;

/// <summary>
/// A small ring that opens and fades at the ship when a tap crossed nothing, so a tap is never
/// without an answer. Animated by its own clock on game time: showing it allocates nothing.
/// </summary>
public sealed class MissMark : Component
{
    public const float Seconds = 0.45f;
    public const float StartSize = 0.8f;
    public const float EndSize = 2.4f;

    public SpriteRenderer? ring;
    private float _left;

    /// <summary>Whether the mark is showing now.</summary>
    public bool IsShown => _left > 0f;

    public void Show()
    {
        _left = Seconds;
        Apply();
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (_left <= 0f)
            return;
        _left = MathF.Max(0f, _left - deltaTime);
        Apply();
    }

    private void Apply()
    {
        if (ring is null)
            return;
        float t = 1f - _left / Seconds;
        float size = StartSize + (EndSize - StartSize) * (1f - (1f - t) * (1f - t));
        ring.Size = new Vector2(size, size);
        ring.Color = ring.Color.WithAlpha(_left > 0f ? 0.9f * (1f - t) : 0f);
    }
}
