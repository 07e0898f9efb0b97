namespace Orbitfall.Engine;

public enum HapticPreset
{
    Light,
    Heavy,
}

public interface IHaptics
{
    void Play(HapticPreset preset);

    /// <summary>Whether something can be felt now (a pad with a motor is there); a switch for it shows only then.</summary>
    bool IsAvailable => true;
}
