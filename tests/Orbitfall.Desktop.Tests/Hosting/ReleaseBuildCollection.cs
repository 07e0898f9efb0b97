namespace Orbitfall.Desktop.Tests.Hosting;

/// <summary>Tests that build the Release executable: they run alone, after the tests that run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ReleaseBuildCollection
{
    public const string Name = "release build";
}
