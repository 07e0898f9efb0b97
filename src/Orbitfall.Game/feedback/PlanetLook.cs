using Orbitfall.Engine;

namespace GameCore.Feedback;

/// <summary>
/// Colours a planet by how close it is to filling: its own colour while calm, heating toward a
/// hot white-red glow as its health nears the maximum, so a planet about to blow up stands out. A
/// sleeping planet is drawn dark inside a cold, slow halo (its shield), which quickens and brightens
/// in its last seconds before it wakes, so a threat to come is seen coming. A planet a guard shields
/// is drawn asleep inside a halo of the guard's colour, and the guard's own halo beats with it, so
/// the player sees which planet holds the shield up.
/// </summary>
public sealed class PlanetLook : Component
{
    public PlanetHealth? planetHealth;
    public SpriteRenderer? body;
    public SpriteRenderer? glow;
    public Animator? animator;
    public Color4 baseColor = Color4.White;
    public Color4 hotColor = Color4.FromRgb(0xFF4A2E);

    // Below this health fraction the planet looks calm.
    public float heatStart = 0.6f;

    public Color4 sleepColor = Color4.FromRgb(0x2A3550);
    public Color4 shieldColor = Color4.FromRgb(0x8FD3FF);

    /// <summary>Seconds before waking over which a sleeping planet stirs back to its own colours.</summary>
    public const float StirSeconds = 3f;

    /// <summary>Said over a planet as its guard's shield rises, and as it drops.</summary>
    public const string ShieldedText = "Shielded";
    public const string ShieldDownText = "Shield down";

    private PlanetHealth? _shownShield;
    private Color4 _shieldColour;

    // Long enough to be read from across the level, short enough to be gone by the next crossing.
    private const float CalloutSeconds = 1.2f;

    protected override void OnUpdate(float deltaTime)
    {
        if (planetHealth is null)
            return;
        float f = planetHealth.MaxHealth > 0f ? Math.Clamp(planetHealth.Health / planetHealth.MaxHealth, 0f, 1f) : 0f;
        float heat = Math.Clamp((f - heatStart) / (1f - heatStart), 0f, 1f);
        heat *= heat;
        var shield = planetHealth.ShieldedBy;
        if (!ReferenceEquals(shield, _shownShield))
            SayShield(shield);
        if (shield is not null)
        {
            ShowShielded();
            return;
        }
        if (planetHealth.IsAsleep)
        {
            ShowAsleep(planetHealth.SleepLeft);
            return;
        }
        if (body is not null)
            body.Color = Color4.Lerp(baseColor, hotColor, heat * 0.85f);
        if (glow is not null)
        {
            // A slow breath of the halo, at each planet's own pace; faster and brighter when hot.
            float t = animator?.Time ?? 0f;
            float breath = 0.5f + 0.5f * MathF.Sin(t * (1.3f + 6f * heat));
            var c = Color4.Lerp(baseColor, hotColor, heat);
            float alpha = 0.18f + 0.06f * breath + 0.5f * heat;
            // A guard holding its shield up beats in time with the shield it holds.
            if (planetHealth.IsShielding)
                alpha = Math.Max(alpha, 0.3f + 0.45f * ShieldBeat());
            glow.Color = c.WithAlpha(alpha);
        }
    }

    // A callout over the planet: a shield rising or dropping is an event, and the player must see why
    // the planet stopped (or started again) taking fire.
    private void SayShield(PlanetHealth? shield)
    {
        var was = _shownShield;
        _shownShield = shield;
        _shieldColour = shield?.GetComponent<PlanetLook>()?.baseColor ?? shieldColor;
        if (planetHealth is not { IsDestroyed: false } || World?.FindObjectOfType<TarnwickGames.FloatingText.FloatingTextManager>() is not { } texts)
            return;
        var above = Transform.Position + new System.Numerics.Vector3(0f, 1.5f, 0f);
        if (shield is not null)
            texts.SpawnText(ShieldedText, above, _shieldColour, CalloutSeconds);
        else if (was is not null)
            texts.SpawnText(ShieldDownText, above, baseColor, CalloutSeconds);
    }

    // 0 to 1 and back, once a second, on the level's clock: the same for the guard and its planet.
    private float ShieldBeat() => 0.5f + 0.5f * MathF.Sin((float)((World?.Time.Time ?? 0.0) % 1.0) * MathF.Tau);

    private void ShowShielded()
    {
        if (body is not null)
            body.Color = Color4.Lerp(baseColor, sleepColor, 0.7f);
        if (glow is not null)
            glow.Color = _shieldColour.WithAlpha(0.35f + 0.45f * ShieldBeat());
    }

    private void ShowAsleep(float sleepLeft)
    {
        // 0 while deep asleep, rising to 1 as it wakes.
        float stir = 1f - Math.Clamp(sleepLeft / StirSeconds, 0f, 1f);
        if (body is not null)
            body.Color = Color4.Lerp(Color4.Lerp(baseColor, sleepColor, 0.7f), baseColor, stir * stir);
        if (glow is not null)
        {
            float t = animator?.Time ?? 0f;
            float breath = 0.5f + 0.5f * MathF.Sin(t * (0.9f + 7f * stir));
            glow.Color = shieldColor.WithAlpha(0.32f + 0.12f * breath + 0.3f * stir * breath);
        }
    }
}
