namespace TarnwickGames.Events;

/// <summary>The game's hit channel: raised by every bullet that reaches a planet, before the damage lands.</summary>
public sealed class OnShotEvent : GameEventGeneric<OnShotEventArgs>
{
}
