using GameCore.LevelFiles;
using GameCore.UI;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>What the features of one level scene share while it is built.</summary>
public sealed class LevelBuild
{
    public LevelBuild(World world, LevelData level, GameAssets assets, SharedTemplates templates, float difficulty)
    {
        World = world;
        Level = level;
        Assets = assets;
        Templates = templates;
        Difficulty = difficulty;
    }

    public World World { get; }
    public LevelData Level { get; }
    public GameAssets Assets { get; }
    public SharedTemplates Templates { get; }

    /// <summary>The factor the campaign already applied to the planets, kept for tools.</summary>
    public float Difficulty { get; }

    /// <summary>Launches the level and shows its end; the end screens hand it their panels.</summary>
    public LevelTransition? Transition { get; internal set; }

    /// <summary>The in-game bar's canvas, which the progression bar and the tutorial hint join.</summary>
    public Transform? GameBar { get; internal set; }
}

/// <summary>One subsystem's part of a level scene.</summary>
public sealed record LevelFeature(string Name, Action<LevelBuild> Build);
