using GameCore.Player;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>Multiplies the fire rate by <see cref="value"/> for a while, then drops it back to the base rate.</summary>
public sealed class TemporaryFireRate : TimedUpgradeBase
{
    public PlayerStats? playerStats;
    public float value = 3f;

    public override void UseUpgrade() =>
        RoutineRunner.Instance.UseRoutine((_idleBoosts.TryPop(out var kept) ? kept : new IncreaseFireRate(_idleBoosts)).Begin(this));

    // Boosts that have ended, for the next picks of this button.
    private readonly Stack<IncreaseFireRate> _idleBoosts = new();

    /// <summary>
    /// Multiplies the fire rate, waits out the duration and puts the base rate back. Runs on the
    /// runner, so it reads the button only when it starts.
    /// </summary>
    private sealed class IncreaseFireRate(Stack<IncreaseFireRate> idle) : KeptWait<IncreaseFireRate>(idle)
    {
        private TemporaryFireRate? _owner;
        private PlayerStats? _stats;

        public IncreaseFireRate Begin(TemporaryFireRate owner)
        {
            _owner = owner;
            return Restart();
        }

        protected override float? Start()
        {
            _stats = _owner!.playerStats;
            if (_stats is null)
                return null;
            _stats.fireRate *= _owner.value;
            return _owner.duration;
        }

        protected override void End() => _stats!.fireRate = _stats.BaseFireRate;

        protected override void Clear()
        {
            _owner = null;
            _stats = null;
        }
    }
}
