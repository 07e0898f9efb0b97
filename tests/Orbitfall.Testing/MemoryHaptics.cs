using Orbitfall.Engine;

namespace Orbitfall.Testing;

/// <summary>Records each preset played, in order, for tests.</summary>
public sealed class MemoryHaptics : IHaptics
{
    private readonly List<HapticPreset> _played = new();

    public IReadOnlyList<HapticPreset> Played => _played;

    /// <summary>Whether the pretend pad is there (on unless a test takes it away).</summary>
    public bool IsAvailable { get; set; } = true;

    public void Play(HapticPreset preset) => _played.Add(preset);

    public void Clear() => _played.Clear();
}
