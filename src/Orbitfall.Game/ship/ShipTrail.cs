using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.Player;

/// <summary>
/// A short trail of fading dots behind the ship, laid where it was a few frames ago, so its path
/// and speed read at a glance. Sprites, not a line: the line layer is cached and redrawn only when a
/// line changes. Nothing is recorded while time stands still, so the trail stands with the ship.
/// </summary>
public sealed class ShipTrail : Component
{
    public const int History = 32;

    /// <summary>Frames between two dots.</summary>
    public const int Spacing = 4;

    public SpriteRenderer[] dots = Array.Empty<SpriteRenderer>();
    private readonly Vector3[] _history = new Vector3[History];
    private int _next;
    private int _count;

    protected override void OnActivate()
    {
        _count = 0;
        _next = 0;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (deltaTime > 0f)
        {
            _history[_next] = Transform.Position;
            _next = (_next + 1) % History;
            if (_count < History)
                _count++;
        }
        for (int i = 0; i < dots.Length; i++)
        {
            int back = (i + 1) * Spacing;
            var dot = dots[i];
            if (back >= _count)
            {
                dot.Enabled = false;
                continue;
            }
            dot.Enabled = true;
            dot.Transform.Position = _history[(_next - 1 - back + History * 2) % History];
        }
    }
}
