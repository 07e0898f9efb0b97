namespace TarnwickGames.Events;

public sealed class GameEventAction : GameEventGeneric<Action>
{
}
