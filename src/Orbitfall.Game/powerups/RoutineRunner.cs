using System.Collections;
using Orbitfall.Engine;

namespace GameCore.Upgrades;

/// <summary>
/// Host of timed routines that outlives every level. Power-ups start their routines here because
/// their own buttons are switched off and destroyed as soon as the offer panel closes.
/// </summary>
public sealed class RoutineRunner : Component
{
    private static RoutineRunner? instance;

    /// <summary>The single runner of the current world, made on first use and kept across scene loads.</summary>
    public static RoutineRunner Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world to run routines in.");
            // A runner of an earlier world (tests make many) does not count as live here.
            if (!instance.IsAlive() || !ReferenceEquals(instance!.World, world))
            {
                var obj = world.CreateObject(nameof(RoutineRunner));
                instance = obj.AddComponent<RoutineRunner>();
                world.KeepAcrossLoads(obj);
            }
            return instance!;
        }
    }

    public RoutineHandle UseRoutine(IEnumerator routine) => StartRoutine(routine);

    internal static void ResetForTests() => instance = null;
}
