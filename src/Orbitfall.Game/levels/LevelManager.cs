using GameCore;
using Orbitfall.Engine;

namespace TarnwickGames.LevelSystem;

/// <summary>
/// The level sequence as the game's parts know it: a static door onto the current run's
/// <see cref="LevelSequence"/> (<see cref="GameRun.Levels"/>), and the rules that name a scene a
/// tutorial or a transition. Main thread only.
/// </summary>
public static class LevelManager
{
    /// <summary>How often the loading screen looks at the load's progress, in wall-clock milliseconds.</summary>
    public const long PollMilliseconds = 100;

    /// <summary>A held-back load reports this progress once its scene is ready to switch to.</summary>
    public const float ReadyProgress = 0.9f;

    /// <summary>Seconds each step of the loading bar takes to reach the progress it was given.</summary>
    public const float BarTweenSeconds = 1f;

    private static LevelSequence Run => GameRun.Current.Levels;

    /// <summary>Build indices of the scenes that can be played, in build order.</summary>
    internal static List<int> playableSceneIndexes => Run.playableSceneIndexes;

    /// <summary>Build indices of the tutorial scenes, in build order; emptied once they are done.</summary>
    internal static List<int> tutorialSceneIndexes => Run.tutorialSceneIndexes;

    /// <summary>Position of the current level in <see cref="playableSceneIndexes"/> (not a build index).</summary>
    internal static ref int currentLevelIndex => ref Run.currentLevelIndex;

    /// <summary>The level number shown to the player; grows by one with every won level and never wraps.</summary>
    public static int UILevelIndex => Run.UILevelIndex;

    /// <summary>The build index of a level played again from the level map; -1 while the campaign's own level is played.</summary>
    public static int ReplayBuildIndex => Run.ReplayBuildIndex;

    /// <summary>The load started last, for tools and tests that follow it.</summary>
    internal static SceneLoadOperation? CurrentLoad => Run.CurrentLoad;

    /// <summary>The build index of the level the campaign is at; -1 when there is none.</summary>
    public static int CurrentBuildIndex => Run.CurrentBuildIndex;

    /// <summary>Reads the level position from the save record and lists the scenes. Once per run.</summary>
    public static void Init() => Run.Init();

    /// <summary>Advances to the next level (dropping the tutorials once they are done) and loads it.</summary>
    public static void LoadNextLevel(LevelLoader? levelLoader) => Run.LoadNextLevel(levelLoader);

    /// <summary>Loads the current level, behind the loading screen when the loader uses it.</summary>
    public static void LoadScene(LevelLoader? levelLoader) => Run.LoadScene(levelLoader);

    /// <summary>Loads the scene at <paramref name="buildIndex"/> to be played again.</summary>
    public static void Replay(int buildIndex, LevelLoader? levelLoader) => Run.Replay(buildIndex, levelLoader);

    /// <summary>Level position and number from the save record.</summary>
    internal static void Load() => Run.Load();

    /// <summary>Level position and number into the save record.</summary>
    internal static void Save() => Run.Save();

    internal static void FindScenes() => Run.FindScenes();

    /// <summary>Appends to both lists: a path naming a transition is not playable; one naming a tutorial is a tutorial.</summary>
    internal static void FindScenes(IReadOnlyList<string> scenePaths) => Run.FindScenes(scenePaths);

    /// <summary>Exactly these two spellings, anywhere in the path.</summary>
    public static bool IsTransition(string scenePath) =>
        scenePath.Contains("Transition", StringComparison.Ordinal) || scenePath.Contains("transition", StringComparison.Ordinal);

    /// <summary>
    /// Whether a scene is a tutorial: its path holds "Tutorial" or "tutorial". The one place that
    /// decides it; the scene list, the campaign's planets and the balance report ask here.
    /// </summary>
    public static bool IsTutorial(string scenePath) =>
        scenePath.Contains("Tutorial", StringComparison.Ordinal) || scenePath.Contains("tutorial", StringComparison.Ordinal);
}
