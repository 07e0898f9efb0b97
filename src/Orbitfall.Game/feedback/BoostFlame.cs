using System.Numerics;
using GameCore.Player;
using Orbitfall.Engine;

namespace GameCore.Feedback;

/// <summary>
/// Shows the boost: while the pointer is held a flame grows out of the ship's engine and its
/// engine glow brightens; after the release both die down. It reads the input handler on its own
/// ship, the one that ship's movement speeds up by, so the player, the escorts and the mirror all
/// show it together.
/// </summary>
public sealed class BoostFlame : Component
{
    /// <summary>Time for the flame to reach full length once the hold begins.</summary>
    public const float RiseSeconds = 0.08f;

    /// <summary>Time for it to die down after the release.</summary>
    public const float FallSeconds = 0.25f;

    /// <summary>On a child of the ship; hidden while there is no boost.</summary>
    public SpriteRenderer? flame;

    /// <summary>The ship's engine glow, brightened by the boost; none for a ship without one.</summary>
    public SpriteRenderer? glow;

    /// <summary>Local x of the engine, behind the hull (ships fly along their local -x).</summary>
    public float nozzle = 0.3f;

    /// <summary>The flame's length and width at a full boost, in the ship's local units.</summary>
    public float length = 1f;
    public float width = 0.4f;

    /// <summary>Alpha the glow gains at a full boost.</summary>
    public float glowGain = 0.3f;

    private PlayerInputHandler? _input;
    private Color4 _flameColor;
    private float _glowAlpha;
    private float _phase;

    /// <summary>How much boost is shown, 0 (none) to 1 (full).</summary>
    public float Strength { get; private set; }

    protected override void OnCreate()
    {
        _input = GetComponent<PlayerInputHandler>();
        if (flame is not null)
        {
            _flameColor = flame.Color;
            flame.SceneObject.SetActive(false);
        }
        if (glow is not null)
            _glowAlpha = glow.Color.A;
    }

    protected override void OnUpdate(float deltaTime)
    {
        bool held = _input is { Holding: true };
        float step = deltaTime / (held ? RiseSeconds : FallSeconds);
        Strength = held ? MathF.Min(1f, Strength + step) : MathF.Max(0f, Strength - step);
        // Eased, so the flame bursts out and gutters rather than sliding.
        float shown = Strength * (2f - Strength);

        if (glow is not null)
            glow.Color = glow.Color.WithAlpha(_glowAlpha + glowGain * shown);
        if (flame is null)
            return;
        bool on = Strength > 0f;
        if (flame.SceneObject.ActiveSelf != on)
            flame.SceneObject.SetActive(on);
        if (!on)
            return;
        // Two sines out of step: a flicker that never settles into a visible beat.
        _phase += deltaTime;
        float flicker = 1f + 0.08f * MathF.Sin(_phase * 47f) + 0.06f * MathF.Sin(_phase * 29f + 1.3f);
        float len = length * shown * flicker;
        flame.Size = new Vector2(len, width * (0.6f + 0.4f * shown));
        flame.Transform.LocalPosition = new Vector3(nozzle + len * 0.5f, 0f, 0f);
        flame.Color = _flameColor.WithAlpha(_flameColor.A * shown);
    }
}
