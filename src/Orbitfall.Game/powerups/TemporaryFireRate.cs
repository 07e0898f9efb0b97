using System.Collections;
using GameCore.Player;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>Multiplies the fire rate by <see cref="value"/> for a while, then drops it back to the base rate.</summary>
public sealed class TemporaryFireRate : TimedUpgradeBase
{
    public PlayerStats? playerStats;
    public float value = 3f;

    public override void UseUpgrade() =>
        RoutineRunner.Instance.UseRoutine((_idleBoosts.TryPop(out var kept) ? kept : new Boost(_idleBoosts)).Begin(this));

    // Boosts that have ended, for the next picks of this button.
    private readonly Stack<Boost> _idleBoosts = new();

    /// <summary>
    /// Multiplies the fire rate, waits out the duration and puts the base rate back; written out by
    /// hand and kept, so a pick makes no iterator. Runs on the runner, so it reads the button only
    /// when it starts.
    /// </summary>
    private sealed class Boost(Stack<Boost> idle) : IEnumerator
    {
        private TemporaryFireRate? _owner;
        private PlayerStats? _stats;
        private int _step = 2;

        public object? Current { get; private set; }

        public Boost Begin(TemporaryFireRate owner)
        {
            _owner = owner;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                _stats = _owner!.playerStats;
                if (_stats is null)
                    return Finish();
                _stats.fireRate *= _owner.value;
                Current = Helpers.GetWait(_owner.duration);
                return true;
            }
            if (_step == 1)
                _stats!.fireRate = _stats.BaseFireRate;
            return Finish();
        }

        public void Reset() => Begin(_owner!);

        private bool Finish()
        {
            if (_step == 2)
                return false;
            _step = 2;
            _owner = null;
            _stats = null;
            Current = null;
            idle.Push(this);
            return false;
        }
    }
}
