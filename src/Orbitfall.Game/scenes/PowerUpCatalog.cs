using GameCore.Audio;
using GameCore.Tuning;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>
/// Every power-up, each one entry: its component, its name on the card, its icon, the card itself
/// (made from its numbers in <see cref="PlayTuning"/>), the sound of its pick and how the good player
/// ranks it. The offer's candidates (<see cref="PowerUpTemplates"/>), the statistics' kinds, the
/// pick sounds and the good player all read this list, in this order, which is the offer's. The
/// icon's picture is painted by the host under the entry's sprite name, the pick's sound by its
/// recipe (<see cref="SoundRecipes"/>).
/// </summary>
public static class PowerUpCatalog
{
    /// <summary>One power-up.</summary>
    /// <param name="Kind">Its component type.</param>
    /// <param name="Name">The name on its card, and its kind in the statistics.</param>
    /// <param name="Icon">Its sprite, on the card and the duration bar.</param>
    /// <param name="PickSound">The recipe heard at the pick; null for one heard as it strikes.</param>
    /// <param name="Rank">The good player's choice among the cards, lowest first.</param>
    /// <param name="DangerRank">The rank while a planet is close to bursting.</param>
    /// <param name="Card">Makes its button template.</param>
    public sealed record Entry(Type Kind, string Name, string Icon, string? PickSound, int Rank, int DangerRank,
        Func<PowerUpTemplates.Maker, UpgradeBase> Card);

    public static readonly IReadOnlyList<Entry> All = new Entry[]
    {
        new(typeof(DamageUpgrade), "Damage", SpriteNames.IconDamage, SoundRecipes.StatPick, 1, 1, m =>
            m.StatButton<DamageUpgrade>(UIBuild.Ember, PlayTuning.DamageStep, PlayTuning.DamageCeiling, (u, s) => u.playerStats = s)),
        new(typeof(FireRateUpgrade), "Fire rate", SpriteNames.IconFireRate, SoundRecipes.StatPick, 2, 2, m =>
            m.StatButton<FireRateUpgrade>(UIBuild.Gold, PlayTuning.FireRateStep, PlayTuning.FireRateCeiling, (u, s) => u.playerStats = s)),
        new(typeof(SpeedBoostUpgrade), "Boost speed", SpriteNames.IconBoost, SoundRecipes.StatPick, 9, 9, m =>
            m.StatButton<SpeedBoostUpgrade>(UIBuild.Sky, PlayTuning.BoostSpeedStep, PlayTuning.BoostSpeedCeiling, (u, s) => u.playerStats = s)),
        new(typeof(TemporaryFireRate), "Rapid fire", SpriteNames.IconRapidFire, SoundRecipes.RapidFire, 4, 4, m =>
        {
            var rapid = m.TimedButton<TemporaryFireRate>("Triple fire rate for " + PowerUpTemplates.Seconds(PlayTuning.RapidFireSeconds),
                UIBuild.Gold, PlayTuning.RapidFireSeconds);
            rapid.playerStats = m.Stats;
            rapid.value = PlayTuning.RapidFireFactor;
            return rapid;
        }),
        new(typeof(Laser), "Laser", SpriteNames.IconLaser, null, 7, 7, m =>
        {
            var laser = m.Described<Laser>("Burns half of a planet", PowerUpEffects.LaserRed);
            laser.line = PowerUpEffects.Line(m.World, "Laser Beam", PowerUpEffects.LaserRed, 0.22f, 0.12f);
            laser.lineSpeed = PlayTuning.LaserLineSpeed;
            laser.duration = PlayTuning.LaserSeconds;
            return laser;
        }),
        new(typeof(Lightning), "Lightning", SpriteNames.IconLightning, null, 6, 6, m =>
        {
            var lightning = m.Described<Lightning>("Strikes two planets", PowerUpEffects.BoltBlue);
            lightning.bolt = PowerUpEffects.Line(m.World, "Lightning Bolt", PowerUpEffects.BoltBlue, 0.12f, 0.06f);
            return lightning;
        }),
        new(typeof(MultiShot), "Volley", SpriteNames.IconVolley, null, 3, 3, m =>
        {
            var volley = m.TimedButton<MultiShot>("Fire at every planet for " + PowerUpTemplates.Seconds(PlayTuning.VolleySeconds),
                UIBuild.Gold, PlayTuning.VolleySeconds);
            volley.playerStats = m.Stats;
            return volley;
        }),
        // First when a planet is in danger, else after everything but the boost.
        new(typeof(Stun), "Freeze", SpriteNames.IconFreeze, SoundRecipes.Freeze, 8, 0, m =>
            m.TimedButton<Stun>("Stops the healthiest planet " + PowerUpTemplates.Seconds(PlayTuning.FreezeSeconds),
                PowerUpEffects.FrostBlue, PlayTuning.FreezeSeconds)),
        new(typeof(Mirror), "Mirror", SpriteNames.IconMirror, SoundRecipes.Mirror, 5, 5, m =>
        {
            var ship = m.MirrorShip();
            var mirror = m.TimedButton<Mirror>("A twin ship opposite for " + PowerUpTemplates.Seconds(PlayTuning.MirrorSeconds),
                PowerUpTemplates.MirrorTint, PlayTuning.MirrorSeconds);
            mirror.mirrorTemplate = ship;
            return mirror;
        }),
    };

    /// <summary>The entry of a power-up; null for one the list does not hold.</summary>
    public static Entry? Of(UpgradeBase upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        foreach (var entry in All)
        {
            if (entry.Kind.IsInstanceOfType(upgrade))
                return entry;
        }
        return null;
    }
}
