using Orbitfall.Engine;

namespace TarnwickGames.Utils;

/// <summary>Small static helpers of the studio's utility library.</summary>
public static partial class Helpers
{
    private static readonly Dictionary<float, WaitForSeconds> WaitDictionary = new();

    /// <summary>One cached wait per exact number of seconds, so repeating routines allocate nothing.</summary>
    public static WaitForSeconds GetWait(float time)
    {
        if (!WaitDictionary.TryGetValue(time, out var wait))
        {
            wait = new WaitForSeconds(time);
            WaitDictionary[time] = wait;
        }
        return wait;
    }

    /// <summary>Whether the pointer is over at least one interface element that blocks it: the interface's answer for the frame.</summary>
    public static bool IsOverUI()
    {
        var world = World.Current;
        return world is not null && world.UI.IsPointerOverUIThisFrame;
    }
}
