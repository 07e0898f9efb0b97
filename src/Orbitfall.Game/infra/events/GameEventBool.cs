namespace TarnwickGames.Events;

public sealed class GameEventBool : GameEventGeneric<bool>
{
}
