namespace Orbitfall.Engine;

/// <summary>For machines without a rumble device, and for headless runs.</summary>
public sealed class NullHaptics : IHaptics
{
    public void Play(HapticPreset preset) { }
}
