using System.Numerics;
using GameCore.Clicker;
using GameCore.Feedback;
using GameCore.Player;
using GameCore.Tuning;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>
/// The escort rockets, one template per level, each naming the next as what two of it merge into.
/// Element L − 1 is level L, the order the saved fleet is rebuilt by.
/// </summary>
public sealed class RocketTemplates
{
    public const int LevelCount = 4;

    // Per level: hull size, tint, and the picture (its bands count the level); what it fires is in
    // PlayTuning.RocketFire. A level-1 rocket is drawn about as long as the ship, so an escort reads
    // at a glance; each merge makes it a little bigger.
    private static readonly (float Size, Color4 Tint, string Sprite)[] Looks =
    {
        (1.25f, Color4.White, SpriteNames.Rocket),
        (1.38f, Color4.FromRgb(0xA8FFC4), SpriteNames.Rocket2),
        (1.51f, Color4.FromRgb(0x9CD2FF), SpriteNames.Rocket3),
        (1.65f, Color4.FromRgb(0xFFD77A), SpriteNames.Rocket4),
    };

    public RocketTemplates(World world, GameAssets assets)
    {
        var templates = new ChildRocketMovement[LevelCount];
        for (int i = LevelCount - 1; i >= 0; i--)
            templates[i] = Build(world, assets, i, i + 1 < LevelCount ? templates[i + 1] : null);
        ByLevel = templates;
    }

    /// <summary>Element L − 1 is the template of a level-L rocket.</summary>
    public ChildRocketMovement[] ByLevel { get; }

    /// <summary>What a purchase adds: a level-1 rocket.</summary>
    public ChildRocketMovement First => ByLevel[0];

    /// <summary>The colour a rocket of <paramref name="level"/> is drawn in (levels past the top take the top one's).</summary>
    public static Color4 TintOf(int level) => Looks[Math.Clamp(level, 1, LevelCount) - 1].Tint;

    /// <summary>The damage and shots a second of a rocket of <paramref name="level"/> (1 to <see cref="LevelCount"/>).</summary>
    public static (int Damage, float FireRate) StatsOf(int level) => PlayTuning.RocketFire[Math.Clamp(level, 1, LevelCount) - 1];

    /// <summary>The picture of a rocket of <paramref name="level"/> (levels past the top take the top one's).</summary>
    public static string SpriteOf(int level) => Looks[Math.Clamp(level, 1, LevelCount) - 1].Sprite;

    /// <summary>Every level's own shooting numbers: escorts do not share the ship's.</summary>
    public static PlayerStats[] CreateStats()
    {
        var stats = new PlayerStats[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            stats[i] = new PlayerStats
            {
                Damage = PlayTuning.RocketFire[i].Damage,
                FireRate = PlayTuning.RocketFire[i].FireRate,
                BaseFireRate = PlayTuning.RocketFire[i].FireRate,
            };
        }
        return stats;
    }

    private static ChildRocketMovement Build(World world, GameAssets assets, int index, ChildRocketMovement? next)
    {
        var look = Looks[index];
        var obj = world.CreateTemplate($"Rocket {index + 1}");
        var movement = obj.AddComponent<ChildRocketMovement>();
        movement.level = index + 1;
        movement.nextLevelRocket = next;
        // The ship's stats only for the boost while the pointer is held: every ship speeds up.
        movement.playerStats = assets.PlayerStats;
        var shooter = obj.AddComponent<Shooter>();
        shooter.isPlayer = false;
        shooter.playerStats = assets.RocketStats[index];
        shooter.orbitalMovement = movement;
        shooter.bulletSpeed = PlayTuning.RocketBulletSpeed;
        obj.AddComponent<PlayerDisappearBehaviour>();

        var hull = world.CreateObject("Hull", obj.Transform);
        var r = hull.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Get(look.Sprite);
        r.Color = look.Tint;
        r.Size = new Vector2(look.Size, look.Size);
        r.SortingOrder = 9;
        // Like the ship, it flies along its local -x; the art faces +x.
        r.AngleOffset = MathF.PI;
        float size = look.Size;
        SharedTemplates.AddBoostFlame(world, obj, glow: null, Color4.White, nozzle: 0.2f * size, length: size, width: 0.5f * size, order: 8);
        return movement;
    }
}
