using GameCore.LevelFiles;
using Orbitfall.Engine;
using TarnwickGames.SaveSystem;

namespace GameCore.Scenes;

/// <summary>How a host starts the game: the save store, the build's scene list and the boot scene.</summary>
public static class GameBoot
{
    /// <summary>
    /// Points the save store at <paramref name="dataFolder"/>, gives the world the scene list from
    /// <paramref name="contentRoot"/> and the factory that builds it, and asks for the boot scene,
    /// which comes up at the end of the next frame. The host calls <see cref="World.Quit"/> when the
    /// application closes, which writes the save. Throws <see cref="LevelFileException"/> for a bad
    /// scene list.
    /// </summary>
    public static SceneList Start(World world, string contentRoot, string dataFolder, GameAssets assets, ILog log)
    {
        var sceneList = SceneList.Read(Path.Combine(contentRoot, SceneList.FileName));
        SaveManager.Configure(dataFolder, log);
        GameCore.Records.RecordBook.Configure(dataFolder, log);
        world.Scenes.Factory = new GameSceneFactory(contentRoot, assets, sceneList);
        world.Scenes.SetBuildList(sceneList.Paths);
        world.Scenes.Load(0);
        return sceneList;
    }
}
