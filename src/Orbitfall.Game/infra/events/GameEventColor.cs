using Orbitfall.Engine;

namespace TarnwickGames.Events;

public sealed class GameEventColor : GameEventGeneric<Color4>
{
}
