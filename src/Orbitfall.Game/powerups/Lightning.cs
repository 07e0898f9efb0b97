using System.Collections;
using System.Numerics;
using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>
/// Strikes planets one after another: with enough planets, <see cref="planetCountToDamage"/>
/// different random ones each lose a third of their health; with fewer, every planet takes
/// <see cref="damage"/>.
/// </summary>
public sealed class Lightning : UpgradeBase
{
    public const float StrikeDelay = 0.2f;

    public int planetCountToDamage = 2;
    public int damage = 5;
    public float delayBetweenStrikes = 0.25f;
    private PlanetHolder? planetHolder;

    /// <summary>Template of the jagged bolt drawn from the ship to each struck planet; none draws no bolt.</summary>
    public LineRenderer? bolt;
    private PlayerMono? player;

    protected override void OnCreate()
    {
        base.OnCreate();
        planetHolder = World.FindObjectOfType<PlanetHolder>();
        player = World.FindObjectOfType<PlayerMono>();
    }

    // Bolts that have been shown, switched off, for the next strikes. A copied button shares this
    // stack with its template.
    private readonly Stack<LineRenderer> _idleBolts = new();

    public override void UseUpgrade() => Run.Routines.UseRoutine(UseUpgradeRoutine());

    /// <summary>
    /// The strikes of one use: the settings and the planets are read when it starts, each random
    /// planet is drawn just before its strike, and a planet that is gone or destroyed by its turn in
    /// the flat-damage round is passed over without the pause.
    /// </summary>
    private IEnumerator UseUpgradeRoutine()
    {
        var holder = planetHolder;
        if (!holder.IsAlive())
            yield break;
        var world = holder!.World;
        int count = planetCountToDamage;
        float flat = damage;
        float pause = delayBetweenStrikes;
        var boltTemplate = bolt;
        var ship = player;
        var planets = new List<Planet>();
        foreach (var p in holder.Planets)
        {
            // A sleeping planet is shielded: the bolts go to the ones awake.
            if (p.PlanetHealth is not { IsAsleep: true })
                planets.Add(p);
        }
        // With at least count planets: that many random ones, each for a third. Else each in turn for flat.
        if (planets.Count >= count)
        {
            for (int n = 0; n < count; n++)
            {
                int index = world.Random.Next(planets.Count);
                var planet = planets[index];
                planets.RemoveAt(index);
                var shown = Strike(world, planet, ship, boltTemplate);
                yield return Helpers.GetWait(StrikeDelay);
                PutAway(shown);
                // A planet gone with its level, or after a burst, takes no damage.
                if (planet.IsAlive() && planet.PlanetHealth is { } health && !GameManager.IsPlayStopped)
                    health.TakeDamage(health.Health / 3f);
                yield return Helpers.GetWait(pause);
            }
        }
        else
        {
            for (int n = 0; n < planets.Count; n++)
            {
                var planet = planets[n];
                var shown = Strike(world, planet, ship, boltTemplate);
                yield return Helpers.GetWait(StrikeDelay);
                PutAway(shown);
                if (!planet.IsAlive() || planet.PlanetHealth is not { IsDestroyed: false } health || GameManager.IsPlayStopped)
                    continue;
                health.TakeDamage(flat);
                yield return Helpers.GetWait(pause);
            }
        }
    }

    // The planet's own effect, and a bolt from the ship; the bolt is handed back to be put away.
    private LineRenderer? Strike(World world, Planet planet, PlayerMono? ship, LineRenderer? boltTemplate)
    {
        if (!planet.IsAlive())
            return null;
        planet.DamageVFXController?.PlayLightningParticle();
        GameRun.Of(World).Events.RaiseStrike();
        if (boltTemplate is null || !ship.IsAlive())
            return null;
        var line = TakeBolt(world, boltTemplate);
        DrawBolt(world.Random, line, ship!.Transform.Position, planet.Transform.Position);
        return line;
    }

    private LineRenderer TakeBolt(World world, LineRenderer template)
    {
        while (_idleBolts.TryPop(out var idle))
        {
            if (idle.IsAlive())
            {
                idle.SceneObject.SetActive(true);
                return idle;
            }
        }
        return world.Instantiate(template);
    }

    private void PutAway(LineRenderer? bolt)
    {
        if (!bolt.IsAlive() || !bolt!.SceneObject.ActiveSelf)
            return;
        bolt.PositionCount = 0;
        bolt.SceneObject.SetActive(false);
        _idleBolts.Push(bolt);
    }

    private const int BoltPoints = 9;
    private const float BoltJitter = 0.45f;

    // A jagged path: points along the straight line, each but the ends pushed sideways at random.
    internal static void DrawBolt(IRandom random, LineRenderer line, Vector3 from, Vector3 to)
    {
        line.PositionCount = BoltPoints;
        var along = to - from;
        var side = Vector3.Normalize(new Vector3(-along.Y, along.X, 0f) + new Vector3(1e-6f, 0f, 0f));
        for (int i = 0; i < BoltPoints; i++)
        {
            float t = i / (float)(BoltPoints - 1);
            float push = i == 0 || i == BoltPoints - 1 ? 0f : random.Range(-BoltJitter, BoltJitter);
            line.SetPosition(i, from + along * t + side * push);
        }
    }
}
