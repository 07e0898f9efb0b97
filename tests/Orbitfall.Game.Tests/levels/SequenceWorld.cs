using GameCore;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Tests.Levels;

/// <summary>
/// A world whose build list is the given paths, with scenes that are empty markers, and a level
/// sequence of its own: for following which build index each step of the sequence loads.
/// </summary>
public sealed class SequenceWorld
{
    public const float Dt = 1f / 120f;

    public SequenceWorld(params string[] paths)
    {
        World = new World { Log = Log, Clock = Clock };
        World.Scenes.Factory = new MarkerSceneFactory();
        World.Scenes.PrepareInBackground = false;
        World.Scenes.SetBuildList(paths);
    }

    public World World { get; }
    public MemoryLog Log { get; } = new();
    public ManualClock Clock { get; } = new();

    /// <summary>Starts the sequence as a new run would, from a record holding these two indices.</summary>
    public void StartRun(int uiLevelIndex, int currentLevelIndex)
    {
        SaveManager.SavedData.uiLevelIndex = uiLevelIndex;
        SaveManager.SavedData.currentLevelIndex = currentLevelIndex;
        LevelManager.Init();
    }

    /// <summary>Loads the current level directly and answers the build index that came up.</summary>
    public int LoadCurrent()
    {
        LevelManager.LoadScene(null);
        World.Step(Dt);
        return World.Scenes.ActiveScene.BuildIndex;
    }

    /// <summary>Wins the level (advancing the sequence) and answers the build index that came up.</summary>
    public int WinAndLoadNext()
    {
        LevelManager.LoadNextLevel(null);
        World.Step(Dt);
        return World.Scenes.ActiveScene.BuildIndex;
    }

    /// <summary>Boot, then <paramref name="tutorials"/> tutorial scenes, then <paramref name="levels"/> levels.</summary>
    public static string[] Build(int tutorials, int levels)
    {
        var paths = new List<string> { "Scenes/Transition/Boot" };
        for (int i = 1; i <= tutorials; i++)
            paths.Add($"Scenes/Tutorial/Tutorial{i}");
        for (int i = 1; i <= levels; i++)
            paths.Add($"Scenes/Levels/Level{i}");
        return paths.ToArray();
    }
}
