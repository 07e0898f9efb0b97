using Orbitfall.Engine;

namespace GameCore.Tests.Levels;

/// <summary>Builds each scene as one empty object named after its path; for following which scene is loaded.</summary>
public sealed class MarkerSceneFactory : ISceneFactory
{
    private readonly ManualResetEventSlim? _gate;

    /// <param name="gate">When given, preparing waits for it, so a load can be held below ready.</param>
    public MarkerSceneFactory(ManualResetEventSlim? gate = null) => _gate = gate;

    public object? Prepare(string path)
    {
        _gate?.Wait(TimeSpan.FromSeconds(10));
        return path;
    }

    public void Build(World world, Scene scene, object? prepared) => world.CreateObject((string)prepared!);
}
