namespace Orbitfall.Engine;

/// <summary>Records named events. The default sink writes local JSON lines; nothing goes to a network.</summary>
public interface IAnalytics
{
    void Report(string eventName);
}
