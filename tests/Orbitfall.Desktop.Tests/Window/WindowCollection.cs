namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// The window tests. Each class of them is a collection of its own (<see cref="WindowTestCollections"/>),
/// so classes run side by side, each test on its own X display; within a class they run in turn.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
