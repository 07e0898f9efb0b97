namespace Orbitfall.Engine;

public enum HapticPreset
{
    Light,
    Heavy,
}

public interface IHaptics
{
    void Play(HapticPreset preset);
}
