using Orbitfall.Engine;
using TarnwickGames.SaveSystem;

namespace GameCore.Feedback;

/// <summary>A light haptic tap each time any planet of the level takes damage, while the player's haptics switch is on.</summary>
public sealed class HapticController : Component
{
    public PlanetHolder? planetHolder;

    /// <summary>The player's haptics switch as this component sees it; the settings switch writes it.</summary>
    public bool useHaptics { get; set; } = true;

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

    protected override void OnStart()
    {
        // A level played on its own has no save record: its switch stays on.
        if (SaveManager.IsInitialized)
            useHaptics = SaveManager.SavedData.menuData.hapticEnabled;
    }

    private void LightHaptic()
    {
        if (useHaptics)
            World.Haptics?.Play(HapticPreset.Light);
    }
}
