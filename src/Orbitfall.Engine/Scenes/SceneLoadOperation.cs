namespace Orbitfall.Engine;

/// <summary>
/// An asynchronous scene load. Progress rises to 0.9 once the scene is prepared; with
/// <see cref="AllowActivation"/> false it holds there, and the switch happens at the end of the
/// first frame in which activation is allowed, after which progress is 1 and <see cref="IsDone"/>.
/// </summary>
public sealed class SceneLoadOperation
{
    internal Task<object?>? PrepareTask;
    internal object? Prepared;
    internal bool PreparedReady;

    internal SceneLoadOperation(int buildIndex, string path)
    {
        BuildIndex = buildIndex;
        Path = path;
    }

    public int BuildIndex { get; }
    public string Path { get; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    /// <summary>Why the load was refused, when it was; the current scene then stays.</summary>
    public Exception? Error { get; internal set; }

    public float Progress
    {
        get
        {
            if (IsDone)
                return 1f;
            return PreparedReady || (PrepareTask?.IsCompleted ?? false) ? 0.9f : 0f;
        }
    }

    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
