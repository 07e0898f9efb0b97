using System.Numerics;

namespace TarnwickGames.Events;

public sealed class GameEventFloat2 : GameEventGeneric<Vector2>
{
}
