namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// Window tests that measure real time (the recorded mix of the sound test): they run alone, after
/// the tests that run side by side, so that no other test takes the processor from them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeCollection
{
    public const string Name = "real time";
}
