using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>
/// Builds the game's scenes: a scene path names a level file under the content folder. Files are
/// read and checked off the main thread; nothing is built from a refused file.
/// </summary>
public sealed class GameSceneFactory : ISceneFactory
{
    private readonly string _contentRoot;
    private readonly GameAssets _assets;
    private SharedTemplates? _templates;

    public GameSceneFactory(string contentRoot, GameAssets assets)
    {
        _contentRoot = contentRoot;
        _assets = assets;
    }

    public GameAssets Assets => _assets;

    public string ResolveLevelFile(string scenePath) =>
        Path.IsPathRooted(scenePath) ? scenePath : Path.Combine(_contentRoot, scenePath);

    public object? Prepare(string path) => LevelFileReader.Read(ResolveLevelFile(path), path);

    public void Build(World world, Scene scene, object? prepared)
    {
        _templates ??= new SharedTemplates(world, _assets);
        LevelSceneBuilder.Build(world, (LevelData)prepared!, _assets, _templates);
    }
}
