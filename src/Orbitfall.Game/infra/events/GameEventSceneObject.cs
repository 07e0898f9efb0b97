using Orbitfall.Engine;

namespace TarnwickGames.Events;

public sealed class GameEventSceneObject : GameEventGeneric<SceneObject>
{
}
