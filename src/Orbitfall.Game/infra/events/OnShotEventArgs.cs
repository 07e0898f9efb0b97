using System.Numerics;

namespace TarnwickGames.Events;

/// <summary>One hit: where the bullet was when it hit, and the damage it carries.</summary>
public readonly struct OnShotEventArgs
{
    public readonly Vector3 position;
    public readonly int damage;

    public OnShotEventArgs(Vector3 position, int damage)
    {
        this.position = position;
        this.damage = damage;
    }
}
