using System.Collections;
using GameCore.Player;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>Multiplies the fire rate by <see cref="value"/> for a while, then drops it back to the base rate.</summary>
public sealed class TemporaryFireRate : TimedUpgradeBase
{
    public PlayerStats? playerStats;
    public float value = 3f;

    public override void UseUpgrade() => Run.Routines.UseRoutine(IncreaseFireRate());

    /// <summary>
    /// Multiplies the fire rate, waits out the duration and puts the base rate back. Runs on the
    /// runner, so it reads the button only when it starts.
    /// </summary>
    private IEnumerator IncreaseFireRate()
    {
        var stats = playerStats;
        if (stats is null)
            yield break;
        stats.fireRate *= value;
        yield return Helpers.GetWait(duration);
        stats.fireRate = stats.BaseFireRate;
    }
}
