using Orbitfall.Engine;

namespace TarnwickGames.Events;

public sealed class GameEventPlacement : GameEventGeneric<Transform>
{
}
