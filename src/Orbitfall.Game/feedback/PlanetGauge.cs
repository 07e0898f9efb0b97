using System.Numerics;
using GameCore.Scenes;
using GameCore.Settings;
using Orbitfall.Engine;

namespace GameCore.Feedback;

/// <summary>
/// A ring of short segments just outside a planet, lit clockwise from the top as far as the planet has
/// filled towards bursting: how close it is reads from the length of the lit arc, not from its
/// colour alone. The segments warm from pale to ember as the arc closes. It keeps its own size while
/// the planet grows under it, goes with the planet, and shows while the planet gauge setting is on.
/// </summary>
public sealed class PlanetGauge : Component
{
    public const int BeadCount = 24;

    /// <summary>Thickness of a segment, in world units; its length is its share of the ring, less a gap.</summary>
    public const float BeadThickness = 0.2f;

    /// <summary>Space between the planet's surface and the beads, in world units.</summary>
    public const float Clearance = 0.32f;

    public PlanetHealth? planetHealth;

    /// <summary>The object holding the beads; made on creation, shown while the setting is on.</summary>
    public SceneObject? ring;

    public SpriteRenderer[] beads = Array.Empty<SpriteRenderer>();
    private int _lit = -1;
    private float _radius = -1f;
    private Action? _follow;

    public static readonly Color4 Cool = Color4.FromRgb(0xEAF2FF, 0.95f);
    public static readonly Color4 Hot = Color4.FromRgb(0xFF6A3D);
    public static readonly Color4 Unlit = Color4.FromRgb(0xEAF2FF, 0.24f);
    public static readonly Color4 Asleep = Color4.FromRgb(0x8FD3FF, 0.55f);
    private bool _asleep;
    private PlanetHealth? _shield;

    /// <summary>How full the planet is, 0 to 1, where 1 is the point at which it is about to burst.</summary>
    public float Fraction
    {
        get
        {
            if (planetHealth is null)
                return 0f;
            float burstAt = planetHealth.maxHealth * planetHealth.healthPercentToExplode / 100f;
            return burstAt > 0f ? Math.Clamp(planetHealth.Health / burstAt, 0f, 1f) : 1f;
        }
    }

    /// <summary>Beads lit now.</summary>
    public int LitBeads => _lit < 0 ? 0 : _lit;

    public bool IsShown => ring is not null && ring.ActiveInHierarchy;

    /// <summary>Puts a gauge on a planet's object, with its beads.</summary>
    public static PlanetGauge Build(World world, SceneObject planet, PlanetHealth health)
    {
        var gauge = planet.AddComponent<PlanetGauge>();
        gauge.planetHealth = health;
        gauge.ring = world.CreateObject("Gauge", planet.Transform);
        gauge.beads = new SpriteRenderer[BeadCount];
        for (int i = 0; i < BeadCount; i++)
        {
            var bead = world.CreateObject("Bead", gauge.ring.Transform).AddComponent<SpriteRenderer>();
            bead.Sprite = Sprite.Get(SpriteNames.Bar);
            bead.Size = new Vector2(BeadThickness, BeadThickness);
            bead.SortingOrder = 5;
            bead.Color = Unlit;
            gauge.beads[i] = bead;
        }
        return gauge;
    }

    protected override void OnCreate() => _follow = Follow;

    protected override void OnActivate()
    {
        GameSettings.Changed += _follow;
        Follow();
    }

    protected override void OnDeactivate() => GameSettings.Changed -= _follow;

    protected override void OnUpdate(float deltaTime)
    {
        if (ring is null || !ring.ActiveSelf || planetHealth is null)
            return;
        if (planetHealth.IsDestroyed)
        {
            ring.SetActive(false);
            return;
        }
        Place();
        var shield = planetHealth.ShieldedBy;
        // A shielded planet's ring closes all round, a bubble in its guard's colour.
        int lit = shield is not null ? BeadCount : (int)MathF.Ceiling(Fraction * BeadCount - 0.001f);
        bool asleep = planetHealth.IsAsleep;
        if (lit == _lit && asleep == _asleep && ReferenceEquals(shield, _shield))
            return;
        _lit = lit;
        _asleep = asleep;
        _shield = shield;
        // The whole lit arc takes the colour of how far it has gone, so a nearly closed ring is hot all
        // round; a sleeping planet's is the cold of its shield, as it cannot fill yet, and a guarded
        // one's the colour of its guard.
        var on = shield?.GetComponent<PlanetLook>() is { } guard ? guard.baseColor.WithAlpha(0.9f)
            : asleep ? Asleep : Color4.Lerp(Cool, Hot, Sdf01(Fraction));
        for (int i = 0; i < beads.Length; i++)
            beads[i].Color = i < lit ? on : Unlit;
    }

    private void Follow()
    {
        if (ring is null)
            return;
        bool show = GameSettings.PlanetGauge && planetHealth is { IsDestroyed: false };
        if (ring.ActiveSelf != show)
            ring.SetActive(show);
        _radius = -1f;
        _lit = -1;
    }

    // The planet object is scaled as it grows; the ring undoes that scale, so beads keep their size
    // and sit a fixed distance off the surface.
    private void Place()
    {
        float scale = MathF.Abs(Transform.LocalScale.X);
        if (scale <= 0f)
            return;
        float radius = 0.5f * scale + Clearance;
        if (MathF.Abs(radius - _radius) < 0.001f)
            return;
        _radius = radius;
        ring!.Transform.LocalScale = new Vector3(1f / scale, 1f / scale, 1f);
        float length = MathF.Tau * radius / beads.Length * 0.72f;
        for (int i = 0; i < beads.Length; i++)
        {
            // Clockwise from the top, each segment along the ring.
            float a = MathF.PI * 0.5f - MathF.Tau * (i + 0.5f) / beads.Length;
            var t = beads[i].Transform;
            t.LocalPosition = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a + MathF.PI * 0.5f);
            beads[i].Size = new Vector2(length, BeadThickness);
        }
    }

    private static float Sdf01(float f) => Math.Clamp((f - 0.45f) / 0.5f, 0f, 1f);
}
