using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Core;

/// <summary>Records each stage it receives into a shared trace as "object:Stage".</summary>
public class TraceComponent : Component
{
    public IList<string> Trace = null!; // shared with the test, so copies keep it
    public Action<TraceComponent>? OnUpdateDo;
    public Action<TraceComponent>? OnStartDo;
    public Action<TraceComponent>? OnCreateDo;
    public Action<TraceComponent>? OnActivateDo;

    private void Add(string stage) => Trace.Add($"{Name}:{stage}");

    protected internal override void OnCreate()
    {
        Add("Create");
        OnCreateDo?.Invoke(this);
    }

    protected internal override void OnActivate()
    {
        Add("Activate");
        OnActivateDo?.Invoke(this);
    }

    protected internal override void OnDeactivate() => Add("Deactivate");

    protected internal override void OnStart()
    {
        Add("Start");
        OnStartDo?.Invoke(this);
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        Add("Update");
        OnUpdateDo?.Invoke(this);
    }

    protected internal override void OnQuit() => Add("Quit");
    protected internal override void OnDestroy() => Add("Destroy");
}
