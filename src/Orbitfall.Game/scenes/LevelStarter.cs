using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>Starts the level's lifecycle before the first frame, for scenes without level screens.</summary>
public sealed class LevelStarter : Component
{
    protected internal override void OnStart() => GameManager.GameLaunch();
}
