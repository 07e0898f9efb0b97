namespace Orbitfall.Game.Tests.core;

/// <summary>
/// Tests that count this thread's allocated bytes: they run alone, after the tests that run side by
/// side, whose collections would retire this thread's allocation block and count its unused rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation";
}
