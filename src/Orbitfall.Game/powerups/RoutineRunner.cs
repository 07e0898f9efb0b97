using System.Collections;
using Orbitfall.Engine;

namespace GameCore.Upgrades;

/// <summary>
/// Host of timed routines that outlives every level. Power-ups start their routines here because
/// their own buttons are switched off and destroyed as soon as the offer panel closes.
/// </summary>
public sealed class RoutineRunner : Component
{
    /// <summary>The runner of the current world's run (<see cref="GameRun.Routines"/>).</summary>
    public static RoutineRunner Instance => GameRun.Current.Routines;

    public RoutineHandle UseRoutine(IEnumerator routine) => StartRoutine(routine);
}
