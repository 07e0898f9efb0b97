using System.Collections.Concurrent;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: CollectionBehavior("Orbitfall.Desktop.Tests.Window.WindowTestCollections", "Orbitfall.Desktop.Tests")]

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// Collections as xunit makes them, one per class, except that the classes marked
/// <c>[Collection(WindowCollection.Name)]</c> are each a collection of their own instead of one
/// shared: every window test has a display of its own, so they need not wait for each other.
/// </summary>
public sealed class WindowTestCollections : IXunitTestCollectionFactory
{
    private readonly ITestAssembly _assembly;
    private readonly CollectionPerClassTestCollectionFactory _others;
    private readonly ConcurrentDictionary<string, ITestCollection> _windows = new();

    public WindowTestCollections(ITestAssembly testAssembly, IMessageSink diagnosticMessageSink)
    {
        _assembly = testAssembly;
        _others = new CollectionPerClassTestCollectionFactory(testAssembly, diagnosticMessageSink);
    }

    public string DisplayName => "collection per class, window classes apart";

    public ITestCollection Get(ITypeInfo testClass)
    {
        var named = testClass.GetCustomAttributes(typeof(CollectionAttribute)).FirstOrDefault();
        if (named?.GetConstructorArguments().FirstOrDefault() as string != WindowCollection.Name)
            return _others.Get(testClass);
        return _windows.GetOrAdd(testClass.Name, name => new TestCollection(_assembly, null, "window: " + name));
    }
}
