using System.Numerics;
using Orbitfall.Engine;

namespace TarnwickGames.Extensions;

public static class PhysicsBodyExtension
{
    /// <summary>Turns the body's velocity into <paramref name="direction"/>, keeping its speed.</summary>
    public static void ChangeDirection(this PhysicsBody body, Vector3 direction)
    {
        float len = direction.Length();
        if (len > 1f)
        {
            body.World.Log.Warning("Direction must be normalized.");
            direction /= len;
        }
        body.Velocity = direction * body.Velocity.Length();
    }
}
