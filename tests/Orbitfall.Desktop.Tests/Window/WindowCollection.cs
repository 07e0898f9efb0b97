namespace Orbitfall.Desktop.Tests.Window;

/// <summary>One window at a time: the tests share the X display, the pointer and the machine's only GL.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
