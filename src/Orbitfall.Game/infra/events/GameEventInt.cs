namespace TarnwickGames.Events;

public sealed class GameEventInt : GameEventGeneric<int>
{
}
