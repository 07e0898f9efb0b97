using System.Numerics;

namespace TarnwickGames.Events;

public sealed class GameEventRotation : GameEventGeneric<Quaternion>
{
}
