namespace Orbitfall.Engine;

/// <summary>One loaded scene: its path in the build list, its build index and its top-level objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string path, int buildIndex)
    {
        Path = path;
        BuildIndex = buildIndex;
    }

    public string Path { get; }

    /// <summary>-1 for scenes outside the build list (the persistent scene, ad-hoc test scenes).</summary>
    public int BuildIndex { get; }

    public ReadOnlyListView<SceneObject> Roots => new(_roots);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => $"{Path} (#{BuildIndex})";
}
