using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Core;

/// <summary>A scene factory whose scenes are built by delegates keyed by path.</summary>
public sealed class DelegateSceneFactory : ISceneFactory
{
    private readonly Dictionary<string, Action<World, Scene>> _builders = new();

    public DelegateSceneFactory Add(string path, Action<World, Scene> build)
    {
        _builders[path] = build;
        return this;
    }

    public object? Prepare(string path) =>
        _builders.ContainsKey(path) ? path : throw new InvalidOperationException($"unknown scene {path}");

    public void Build(World world, Scene scene, object? prepared) => _builders[(string)prepared!](world, scene);

    public static World WorldWith(DelegateSceneFactory factory)
    {
        var world = new World { Log = new RecordingLog() };
        world.Scenes.Factory = factory;
        world.Scenes.PrepareInBackground = false;
        world.Scenes.SetBuildList(factory.Paths);
        return world;
    }

    public IEnumerable<string> Paths => _builders.Keys;
}

public sealed class RecordingLog : ILog
{
    public readonly List<string> Lines = new();
    public void Info(string message) => Lines.Add("info: " + message);
    public void Warning(string message) => Lines.Add("warning: " + message);
    public void Error(string message) => Lines.Add("error: " + message);
}
