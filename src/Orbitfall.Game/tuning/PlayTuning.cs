namespace GameCore.Tuning;

/// <summary>
/// The numbers that tune play beyond the level files and a new player's start: what each stat
/// power-up adds and how far it goes, the strike power-ups' strength, and what each escort rocket
/// level fires.
/// </summary>
public static class PlayTuning
{
    // Stat power-ups are kept after every won level: modest ceilings, with the planets' growth over
    // the campaign, keep the later levels a contest rather than a formality.
    public const float DamageStep = 1f;
    public const float DamageCeiling = 3f;
    public const float FireRateStep = 0.5f;
    public const float FireRateCeiling = 5.5f;
    public const float BoostSpeedStep = 4f;
    public const float BoostSpeedCeiling = 48f;

    /// <summary>Rapid fire multiplies the fire rate by this for its time.</summary>
    public const float RapidFireFactor = 3f;

    // How long each timed power-up lasts; the offer's cards say these figures.
    public const float RapidFireSeconds = 8f;
    public const float VolleySeconds = 6f;
    public const float FreezeSeconds = 5f;
    public const float MirrorSeconds = 10f;

    /// <summary>
    /// Seconds after the ship has passed a bridge end in which a tap still crosses it: a boosted ship
    /// is in reach of an end for a tenth of a second, less than a finger's reaction to seeing it lit.
    /// </summary>
    public const float LateTapSeconds = 0.15f;

    public const float LaserLineSpeed = 2f;
    public const float LaserSeconds = 2f;

    /// <summary>Per escort rocket level L (element L − 1): damage per hit and shots a second.</summary>
    public static readonly (int Damage, float FireRate)[] RocketFire = { (1, 1.5f), (2, 2f), (3, 2.5f), (5, 3f) };

    public const float RocketBulletSpeed = 12f;
}
