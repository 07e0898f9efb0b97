using Orbitfall.Engine;

namespace TarnwickGames.Events;

/// <summary>Carries a reference to a drawn look; in this engine the art a renderer draws is a <see cref="Sprite"/>.</summary>
public sealed class GameEventMaterial : GameEventGeneric<Sprite>
{
}
