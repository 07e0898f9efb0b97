using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>Freezes the planet with the most health, chosen at the click: it stops healing for a while.</summary>
public sealed class Stun : TimedUpgradeBase
{
    private PlanetHolder? planetHolder;

    protected override void OnCreate()
    {
        base.OnCreate();
        planetHolder = World.FindObjectOfType<PlanetHolder>();
    }

    public override void UseUpgrade()
    {
        var target = FindBiggestPlanet();
        // No planet with health left: nothing to freeze.
        if (target is null)
            return;
        RoutineRunner.Instance.UseRoutine((_idleFreezes.TryPop(out var kept) ? kept : new Freeze(_idleFreezes)).Begin(target, duration));
    }

    // Freezes that have ended, for the next picks of this button.
    private readonly Stack<Freeze> _idleFreezes = new();

    private Planet? FindBiggestPlanet()
    {
        if (!planetHolder.IsAlive())
            return null;
        Planet? best = null;
        float most = 0f;
        foreach (var planet in planetHolder!.Planets)
        {
            if (planet.PlanetHealth is { IsAsleep: false } health && health.Health > most)
            {
                most = health.Health;
                best = planet;
            }
        }
        return best;
    }

    /// <summary>Stuns the planet and shows its ice for the duration, then lets it go.</summary>
    private sealed class Freeze(Stack<Freeze> idle) : KeptWait<Freeze>(idle)
    {
        private Planet? _planet;
        private PlanetHealth? _health;
        private DamageVFXController? _vfx;
        private float _duration;

        public Freeze Begin(Planet planet, float duration)
        {
            _planet = planet;
            _duration = duration;
            return Restart();
        }

        protected override float? Start()
        {
            _health = _planet!.PlanetHealth!;
            _vfx = _planet.DamageVFXController;
            _health.IsStunned = true;
            if (_planet.IsAlive())
                _vfx?.StartFreeze();
            return _duration;
        }

        protected override void End()
        {
            if (!_planet.IsAlive())
                return;
            _vfx?.StopFreeze();
            _health!.IsStunned = false;
        }

        protected override void Clear()
        {
            _planet = null;
            _health = null;
            _vfx = null;
        }
    }
}
