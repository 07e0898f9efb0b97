using System.Numerics;

namespace TarnwickGames.Events;

public sealed class GameEventFloat3 : GameEventGeneric<Vector3>
{
}
