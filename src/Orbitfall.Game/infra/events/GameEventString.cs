namespace TarnwickGames.Events;

public sealed class GameEventString : GameEventGeneric<string>
{
}
