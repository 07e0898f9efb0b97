namespace GameCore.Player;

/// <summary>
/// The ship's combat and movement numbers, shared by every shooter and mover through one asset.
/// Nothing caches them: readers fetch them when they need them, so a change applies at once.
/// </summary>
public sealed class PlayerStats
{
    public float boostedSpeed;
    public int damage;
    public float fireRate;

    public float BoostedSpeed { get => boostedSpeed; set => boostedSpeed = value; }
    public int Damage { get => damage; set => damage = value; }
    public float FireRate { get => fireRate; set => fireRate = value; }

    /// <summary>The fire rate without a temporary boost: the value that is saved.</summary>
    public float BaseFireRate { get; set; }

    public bool IsShootable { get; set; } = true;
}
