using System.Collections;
using Orbitfall.Engine;

namespace TarnwickGames.LevelSystem;

/// <summary>
/// The level sequence: turns the build's scene list into the playable levels (tutorials first, then
/// the levels, wrapping round after the last), remembers the current one and the level number the
/// player sees, and loads a level directly or behind the loader's loading screen. Static: it lives
/// for the whole run and acts on the current world. Main thread only.
/// </summary>
public static class LevelManager
{
    /// <summary>How often the loading screen looks at the load's progress, in wall-clock milliseconds.</summary>
    public const long PollMilliseconds = 100;

    /// <summary>A held-back load reports this progress once its scene is ready to switch to.</summary>
    public const float ReadyProgress = 0.9f;

    /// <summary>Seconds each step of the loading bar takes to reach the progress it was given.</summary>
    public const float BarTweenSeconds = 1f;

    private static readonly WaitForMilliseconds PollWait = new(PollMilliseconds);

    /// <summary>Build indices of the scenes that can be played, in build order.</summary>
    internal static readonly List<int> playableSceneIndexes = new();

    /// <summary>Build indices of the tutorial scenes, in build order; emptied once they are done.</summary>
    internal static readonly List<int> tutorialSceneIndexes = new();

    /// <summary>Position of the current level in <see cref="playableSceneIndexes"/> (not a build index).</summary>
    internal static int currentLevelIndex;

    /// <summary>The level number shown to the player; grows by one with every won level and never wraps.</summary>
    public static int UILevelIndex { get; private set; }

    /// <summary>
    /// The build index of a level played again from the level map; -1 while the campaign's own level
    /// is played. A replay moves neither the level number nor the position: its Next goes back to
    /// the level the campaign is at, and a save written meanwhile holds that level.
    /// </summary>
    public static int ReplayBuildIndex { get; private set; } = -1;

    /// <summary>The load started last, for tools and tests that follow it.</summary>
    internal static SceneLoadOperation? CurrentLoad { get; private set; }

    /// <summary>Reads the level position from the save record and lists the scenes. Once per run.</summary>
    public static void Init()
    {
        Load();
        FindScenes();
        DropFinishedTutorials();
    }

    /// <summary>Advances to the next level (dropping the tutorials once they are done) and loads it.</summary>
    public static void LoadNextLevel(LevelLoader? levelLoader)
    {
        if (ReplayBuildIndex >= 0)
        {
            ReplayBuildIndex = -1;
            LoadScene(levelLoader is { UseLoadingScreen: true } ? levelLoader : null);
            return;
        }
        UILevelIndex++;
        if (UILevelIndex > tutorialSceneIndexes.Count)
        {
            foreach (int tutorial in tutorialSceneIndexes)
            {
                playableSceneIndexes.Remove(tutorial);
                currentLevelIndex--;
            }
            tutorialSceneIndexes.Clear();
        }

        if (currentLevelIndex < playableSceneIndexes.Count - 1)
            currentLevelIndex++;
        else
            currentLevelIndex = 0;

        Save();
        LoadScene(levelLoader is { UseLoadingScreen: true } ? levelLoader : null);
    }

    /// <summary>
    /// Loads the current level, behind the loading screen when <paramref name="levelLoader"/> is
    /// given and uses it, directly otherwise. Returns at once; the load goes on by itself.
    /// </summary>
    public static void LoadScene(LevelLoader? levelLoader)
    {
        var world = levelLoader?.World ?? World.Current ?? throw new InvalidOperationException("No world to load a level into.");
        if (playableSceneIndexes.Count == 0)
        {
            world.Log.Error("The build lists no playable scene; there is no level to load.");
            return;
        }
        if (currentLevelIndex < 0 || currentLevelIndex >= playableSceneIndexes.Count)
        {
            // A save from a build with more levels, say: start again from the first rather than fail.
            world.Log.Warning($"Level position {currentLevelIndex} is outside the {playableSceneIndexes.Count} playable scene(s); loading the first.");
            currentLevelIndex = 0;
            Save();
        }
        int buildIndex = ReplayBuildIndex >= 0 ? ReplayBuildIndex : playableSceneIndexes[currentLevelIndex];
        world.Routines.Start(LoadRoutine(world, buildIndex, levelLoader));
    }

    /// <summary>
    /// Loads the scene at <paramref name="buildIndex"/> to be played again; the level the campaign is
    /// at is loaded as itself. A build index that is not a playable scene does nothing.
    /// </summary>
    public static void Replay(int buildIndex, LevelLoader? levelLoader)
    {
        var world = levelLoader?.World ?? World.Current ?? throw new InvalidOperationException("No world to load a level into.");
        if (buildIndex < 0 || buildIndex >= world.Scenes.BuildList.Count || IsTransition(world.Scenes.BuildList[buildIndex]))
        {
            world.Log.Warning($"Scene {buildIndex} is not a level; nothing is replayed.");
            return;
        }
        bool current = currentLevelIndex >= 0 && currentLevelIndex < playableSceneIndexes.Count && playableSceneIndexes[currentLevelIndex] == buildIndex;
        ReplayBuildIndex = current ? -1 : buildIndex;
        LoadScene(levelLoader is { UseLoadingScreen: true } ? levelLoader : null);
    }

    /// <summary>The build index of the level the campaign is at; -1 when there is none.</summary>
    public static int CurrentBuildIndex =>
        currentLevelIndex >= 0 && currentLevelIndex < playableSceneIndexes.Count ? playableSceneIndexes[currentLevelIndex] : -1;

    private static IEnumerator LoadRoutine(World world, int buildIndex, LevelLoader? loader)
    {
        if (loader is null || !loader.UseLoadingScreen)
        {
            CurrentLoad = world.Scenes.LoadAsync(buildIndex);
            yield break;
        }

        var bar = loader.Bar;
        if (bar.IsAlive())
            bar!.FillAmount = 0f;
        var op = world.Scenes.LoadAsync(buildIndex);
        op.AllowActivation = false;
        CurrentLoad = op;
        loader.LoaderCanvas?.SetActive(true);

        while (true)
        {
            yield return PollWait;
            if (bar.IsAlive())
            {
                // Unscaled: a level ends paused, and the bar must still move.
                world.Tweens.To(() => bar!.FillAmount, v => bar!.FillAmount = v, op.Progress, BarTweenSeconds)
                    .SetTarget(bar)
                    .SetLink(loader.SceneObject)
                    .SetUnscaled();
            }
            if (op.Progress >= ReadyProgress)
                break;
        }

        op.AllowActivation = true;
        loader.LoaderCanvas?.SetActive(false);
    }

    /// <summary>Level position and number from the save record.</summary>
    internal static void Load()
    {
        ref var data = ref TarnwickGames.SaveSystem.SaveManager.SavedData;
        currentLevelIndex = data.currentLevelIndex;
        UILevelIndex = data.uiLevelIndex;
    }

    /// <summary>Level position and number into the save record (in memory; the save controller writes the file).</summary>
    internal static void Save()
    {
        ref var data = ref TarnwickGames.SaveSystem.SaveManager.SavedData;
        data.currentLevelIndex = currentLevelIndex;
        data.uiLevelIndex = UILevelIndex;
    }

    internal static void FindScenes()
    {
        var world = World.Current ?? throw new InvalidOperationException("No world whose scenes to list.");
        FindScenes(world.Scenes.BuildList);
    }

    /// <summary>Appends to both lists: a path naming a transition is not playable; one naming a tutorial is a tutorial.</summary>
    internal static void FindScenes(IReadOnlyList<string> scenePaths)
    {
        for (int i = 0; i < scenePaths.Count; i++)
        {
            string path = scenePaths[i];
            if (!IsTransition(path))
                playableSceneIndexes.Add(i);
            if (IsTutorial(path))
                tutorialSceneIndexes.Add(i);
        }
    }

    /// <summary>Exactly these two spellings, anywhere in the path.</summary>
    public static bool IsTransition(string scenePath) =>
        scenePath.Contains("Transition", StringComparison.Ordinal) || scenePath.Contains("transition", StringComparison.Ordinal);

    /// <summary>
    /// Whether a scene is a tutorial: its path holds "Tutorial" or "tutorial". The one place that
    /// decides it; the scene list, the campaign's planets and the balance report ask here.
    /// </summary>
    public static bool IsTutorial(string scenePath) =>
        scenePath.Contains("Tutorial", StringComparison.Ordinal) || scenePath.Contains("tutorial", StringComparison.Ordinal);

    // The lists are rebuilt with the tutorials in every run, but a saved level number past them
    // means they were dropped when that number was reached, and the saved position counts in the
    // list without them. Dropping them here, as the next-level step did, keeps a player who has
    // finished the tutorials out of them after a restart.
    private static void DropFinishedTutorials()
    {
        if (tutorialSceneIndexes.Count == 0 || UILevelIndex <= tutorialSceneIndexes.Count)
            return;
        foreach (int tutorial in tutorialSceneIndexes)
            playableSceneIndexes.Remove(tutorial);
        tutorialSceneIndexes.Clear();
    }

    internal static void ResetForTests()
    {
        playableSceneIndexes.Clear();
        tutorialSceneIndexes.Clear();
        currentLevelIndex = 0;
        UILevelIndex = 0;
        CurrentLoad = null;
        ReplayBuildIndex = -1;
    }
}
