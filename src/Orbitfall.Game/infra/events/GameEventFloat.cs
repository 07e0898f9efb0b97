namespace TarnwickGames.Events;

public sealed class GameEventFloat : GameEventGeneric<float>
{
}
