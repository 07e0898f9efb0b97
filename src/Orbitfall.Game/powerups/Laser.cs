using System.Collections;
using System.Numerics;
using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>
/// A beam grows from the ship to a random planet in 1 / <see cref="lineSpeed"/> seconds, stays on
/// it and, <see cref="duration"/> seconds after the start, burns half of the planet's health.
/// </summary>
public sealed class Laser : UpgradeBase
{
    public LineRenderer? line;
    public float lineSpeed = 2f;
    public float duration;
    private LineRenderer? instantiatedLine;
    private PlayerMono? player;
    private PlanetHolder? planetHolder;
    private bool particleCalled;

    protected override void OnCreate()
    {
        base.OnCreate();
        planetHolder = World.FindObjectOfType<PlanetHolder>();
        player = World.FindObjectOfType<PlayerMono>();
    }

    // Beams that have done their work, switched off, for the next use in this level.
    private readonly Stack<LineRenderer> _idleBeams = new();

    public override void UseUpgrade()
    {
        if (line is null)
            return;
        instantiatedLine = TakeBeam(line);
        Run.Routines.UseRoutine(UseUpgradeRoutine(instantiatedLine));
    }

    private LineRenderer TakeBeam(LineRenderer template)
    {
        while (_idleBeams.TryPop(out var idle))
        {
            if (idle.IsAlive())
            {
                idle.SceneObject.SetActive(true);
                return idle;
            }
        }
        return World.Instantiate(template);
    }

    // Once per beam: the routine may end it on two paths.
    private void PutAway(LineRenderer beam)
    {
        if (!beam.IsAlive() || !beam.SceneObject.ActiveSelf)
            return;
        beam.PositionCount = 0;
        beam.SceneObject.SetActive(false);
        _idleBeams.Push(beam);
    }

    /// <summary>
    /// One beam: it waits a frame while the level has no planet yet, grows towards a random awake
    /// planet over the duration, and burns half of that planet's health once it has reached it.
    /// Several beams may overlap; <see cref="particleCalled"/> stays the component's, shared by all.
    /// </summary>
    private IEnumerator UseUpgradeRoutine(LineRenderer beam)
    {
        var world = beam.World;
        var holder = planetHolder;
        var ship = player;
        if (!holder.IsAlive() || !ship.IsAlive())
        {
            PutAway(beam);
            yield break;
        }
        // No planet yet: look again next frame.
        if (holder!.Planets.Count == 0)
            yield return null;
        // Still nothing to aim at (or the level is gone): the beam goes without a shot.
        if (!holder.IsAlive() || holder.Planets.Count == 0)
        {
            PutAway(beam);
            yield break;
        }
        var target = PickAwake(holder.Planets, world.Random);
        float progress = 0f;
        float length = duration * lineSpeed;
        beam.PositionCount = 2;
        while (progress / length < 1f)
        {
            if (!target.IsAlive() || !ship.IsAlive() || !beam.IsAlive())
            {
                PutAway(beam);
                break;
            }
            var from = ship!.Transform.Position;
            var to = target.Transform.Position;
            beam.SetPosition(0, from);
            beam.SetPosition(1, from + (to - from) * Math.Clamp(progress, 0f, 1f));
            progress += world.Time.DeltaTime * lineSpeed;
            if (progress >= 1f && !particleCalled)
            {
                particleCalled = true;
                target.DamageVFXController?.PlayLaserParticle();
                GameRun.Of(World).Events.RaiseBeamHit();
            }
            yield return WaitForEndOfFrame.Instance;
        }
        if (target.IsAlive() && particleCalled)
        {
            particleCalled = false;
            target.DamageVFXController?.StopLaserParticle();
            // Nothing of the fleet lands after a burst.
            if (target.PlanetHealth is { } health && !GameManager.IsPlayStopped)
                health.TakeDamage(health.Health / 2f);
        }
        PutAway(beam);
    }

    // A random planet, a sleeping one only when all of them sleep: a shielded planet takes nothing.
    private static Planet PickAwake(List<Planet> planets, IRandom random)
    {
        int awake = 0;
        foreach (var p in planets)
        {
            if (p.PlanetHealth is not { IsAsleep: true })
                awake++;
        }
        if (awake == 0)
            return planets[random.Next(planets.Count)];
        int k = random.Next(awake);
        foreach (var p in planets)
        {
            if (p.PlanetHealth is not { IsAsleep: true } && k-- == 0)
                return p;
        }
        return planets[0];
    }
}
