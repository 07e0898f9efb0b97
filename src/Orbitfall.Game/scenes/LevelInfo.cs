using GameCore.LevelFiles;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>What the level scene was built from, for tools that play or report on it.</summary>
public sealed class LevelInfo : Component
{
    /// <summary>The level as built: in the campaign, its planets already scaled.</summary>
    public LevelData? Level { get; private set; }

    /// <summary>The factor the campaign applied to the planets' health and healing; 1 as written.</summary>
    public float DifficultyFactor { get; private set; } = 1f;

    public void Set(LevelData level, float factor)
    {
        Level = level;
        DifficultyFactor = factor;
    }
}
