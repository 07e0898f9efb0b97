using GameCore.Settings;
using Orbitfall.Engine;

namespace GameCore.Feedback;

/// <summary>A light haptic tap each time any planet of the level takes damage, while the player's haptics switch is on.</summary>
public sealed class HapticController : Component
{
    public PlanetHolder? planetHolder;

    /// <summary>The player's haptics switch, kept by its one owner so that the menu's switch and the settings row cannot disagree with it.</summary>
    public bool useHaptics
    {
        get => GameSettings.Haptics;
        set => GameSettings.Haptics = value;
    }

    private Action? _lightHaptic;

    protected override void OnCreate()
    {
        planetHolder = World.FindObjectOfType<PlanetHolder>();
        _lightHaptic = LightHaptic;
    }

    protected override void OnActivate()
    {
        if (planetHolder is null)
            return;
        foreach (var planet in planetHolder.Planets)
        {
            if (planet.PlanetHealth is { } health)
                health.onHealthChanged += _lightHaptic;
        }
    }

    protected override void OnDeactivate()
    {
        if (planetHolder is null)
            return;
        foreach (var planet in planetHolder.Planets)
        {
            if (planet.PlanetHealth is { } health)
                health.onHealthChanged -= _lightHaptic;
        }
    }

    private void LightHaptic()
    {
        if (useHaptics)
            World.Haptics?.Play(HapticPreset.Light);
    }
}
