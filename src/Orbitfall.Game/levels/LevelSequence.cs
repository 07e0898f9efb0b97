using System.Collections;
using GameCore;
using Orbitfall.Engine;

namespace TarnwickGames.LevelSystem;

/// <summary>
/// The level sequence of a run (<see cref="GameRun.Levels"/>; <see cref="LevelManager"/> is its
/// static door): turns the build's scene list into the playable levels (tutorials first, then the levels, wrapping round after the last), remembers the current one and the level number the
/// player sees, and loads a level directly or behind the loader's loading screen. Main thread only.
/// </summary>
public sealed class LevelSequence
{
    private static readonly WaitForMilliseconds PollWait = new(LevelManager.PollMilliseconds);

    private readonly GameRun _run;

    internal LevelSequence(GameRun run) => _run = run;

    /// <summary>Build indices of the scenes that can be played, in build order.</summary>
    internal readonly List<int> playableSceneIndexes = new();

    /// <summary>Build indices of the tutorial scenes, in build order; emptied once they are done.</summary>
    internal readonly List<int> tutorialSceneIndexes = new();

    /// <summary>Position of the current level in <see cref="playableSceneIndexes"/> (not a build index).</summary>
    internal int currentLevelIndex;

    /// <summary>The level number shown to the player; grows by one with every won level and never wraps.</summary>
    public int UILevelIndex { get; private set; }

    /// <summary>
    /// The build index of a level played again from the level map; -1 while the campaign's own level
    /// is played. A replay moves neither the level number nor the position: its Next goes back to
    /// the level the campaign is at, and a save written meanwhile holds that level.
    /// </summary>
    public int ReplayBuildIndex { get; private set; } = -1;

    /// <summary>The load started last, for tools and tests that follow it.</summary>
    internal SceneLoadOperation? CurrentLoad { get; private set; }

    /// <summary>Reads the level position from the save record and lists the scenes. Once per run.</summary>
    public void Init()
    {
        Load();
        FindScenes();
        DropFinishedTutorials();
    }

    /// <summary>Advances to the next level (dropping the tutorials once they are done) and loads it.</summary>
    public void LoadNextLevel(LevelLoader? levelLoader)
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
    public void LoadScene(LevelLoader? levelLoader)
    {
        var world = levelLoader?.World ?? _run.World ?? throw new InvalidOperationException("No world to load a level into.");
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
    public void Replay(int buildIndex, LevelLoader? levelLoader)
    {
        var world = levelLoader?.World ?? _run.World ?? throw new InvalidOperationException("No world to load a level into.");
        if (buildIndex < 0 || buildIndex >= world.Scenes.BuildList.Count || LevelManager.IsTransition(world.Scenes.BuildList[buildIndex]))
        {
            world.Log.Warning($"Scene {buildIndex} is not a level; nothing is replayed.");
            return;
        }
        bool current = currentLevelIndex >= 0 && currentLevelIndex < playableSceneIndexes.Count && playableSceneIndexes[currentLevelIndex] == buildIndex;
        ReplayBuildIndex = current ? -1 : buildIndex;
        LoadScene(levelLoader is { UseLoadingScreen: true } ? levelLoader : null);
    }

    /// <summary>The build index of the level the campaign is at; -1 when there is none.</summary>
    public int CurrentBuildIndex =>
        currentLevelIndex >= 0 && currentLevelIndex < playableSceneIndexes.Count ? playableSceneIndexes[currentLevelIndex] : -1;

    private IEnumerator LoadRoutine(World world, int buildIndex, LevelLoader? loader)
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
                world.Tweens.To(() => bar!.FillAmount, v => bar!.FillAmount = v, op.Progress, LevelManager.BarTweenSeconds)
                    .SetTarget(bar)
                    .SetLink(loader.SceneObject)
                    .SetUnscaled();
            }
            if (op.Progress >= LevelManager.ReadyProgress)
                break;
        }

        op.AllowActivation = true;
        loader.LoaderCanvas?.SetActive(false);
    }

    /// <summary>Level position and number from the save record.</summary>
    internal void Load()
    {
        ref var data = ref _run.Save.SavedData;
        currentLevelIndex = data.currentLevelIndex;
        UILevelIndex = data.uiLevelIndex;
    }

    /// <summary>Level position and number into the save record (in memory; the save controller writes the file).</summary>
    internal void Save()
    {
        ref var data = ref _run.Save.SavedData;
        data.currentLevelIndex = currentLevelIndex;
        data.uiLevelIndex = UILevelIndex;
    }

    internal void FindScenes()
    {
        var world = _run.World ?? throw new InvalidOperationException("No world whose scenes to list.");
        FindScenes(world.Scenes.BuildList);
    }

    /// <summary>Appends to both lists: a path naming a transition is not playable; one naming a tutorial is a tutorial.</summary>
    internal void FindScenes(IReadOnlyList<string> scenePaths)
    {
        for (int i = 0; i < scenePaths.Count; i++)
        {
            string path = scenePaths[i];
            if (!LevelManager.IsTransition(path))
                playableSceneIndexes.Add(i);
            if (LevelManager.IsTutorial(path))
                tutorialSceneIndexes.Add(i);
        }
    }

    // The lists are rebuilt with the tutorials in every run, but a saved level number past them
    // means they were dropped when that number was reached, and the saved position counts in the
    // list without them. Dropping them here, as the next-level step did, keeps a player who has
    // finished the tutorials out of them after a restart.
    private void DropFinishedTutorials()
    {
        if (tutorialSceneIndexes.Count == 0 || UILevelIndex <= tutorialSceneIndexes.Count)
            return;
        foreach (int tutorial in tutorialSceneIndexes)
            playableSceneIndexes.Remove(tutorial);
        tutorialSceneIndexes.Clear();
    }
}
