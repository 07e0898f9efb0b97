namespace Orbitfall.Desktop;

/// <summary>Game flags that are parsed and checked but that nothing acts on yet (the game wires them).</summary>
internal static class HostFlags
{
    public static IEnumerable<string> NotYetActedOn(DesktopOptions o)
    {
        if (o.Headless) yield return "--headless";
        if (o.Level is not null) yield return "--level";
        if (o.MaxSeconds is not null) yield return "--max-seconds";
        if (o.Hold is not null) yield return "--hold";
        if (o.Taps is not null) yield return "--taps";
        if (o.Scenes is not null) yield return "--scenes";
    }
}
