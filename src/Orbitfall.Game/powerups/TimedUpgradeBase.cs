using System.Collections;
using Orbitfall.Engine;

namespace GameCore.Upgrades;

/// <summary>A power-up that lasts <see cref="duration"/> seconds and shows a shrinking bar meanwhile.</summary>
public abstract class TimedUpgradeBase : UpgradeBase
{
    protected internal float duration;
    public Sprite? barSprite;
    protected UpgradeBarParent? upgradeBarParent;

    protected override void OnCreate()
    {
        base.OnCreate();
        upgradeBarParent = World.FindObjectOfType<UpgradeBarParent>();
    }

    protected override void OnClick()
    {
        base.OnClick();
        var countdown = _idleCountdowns.TryPop(out var kept) ? kept : new ChangeBar(_idleCountdowns);
        RoutineRunner.Instance.UseRoutine(countdown.Begin(duration, barSprite, upgradeBarParent));
    }

    // Countdowns that have run out, for the next picks of this button.
    private readonly Stack<ChangeBar> _idleCountdowns = new();

    /// <summary>
    /// Runs a duration bar down, one fixed step at a time. It runs on the runner after this button
    /// is gone, so it keeps its own copies of what it needs; written out by hand and kept, so a
    /// pick makes no iterator.
    /// </summary>
    private sealed class ChangeBar(Stack<ChangeBar> idle) : IEnumerator
    {
        private float _total;
        private float _timeLeft;
        private Sprite? _sprite;
        private UpgradeBarParent? _holder;
        private UpgradeDurationBar? _bar;
        private int _step = 2;

        public object? Current { get; private set; }

        public ChangeBar Begin(float total, Sprite? sprite, UpgradeBarParent? holder)
        {
            _total = total;
            _timeLeft = total;
            _sprite = sprite;
            _holder = holder;
            _bar = null;
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                _bar = _holder.IsAlive() ? _holder!.GetUpgradeBar() : null;
                if (_bar is null)
                    return Finish();
            }
            else if (_step == 1)
            {
                _timeLeft -= _bar!.Time.FixedDeltaTime;
            }
            else
            {
                return false;
            }
            if (!_bar.IsAlive())
                return Finish();
            _bar.SetFillAmount(_timeLeft / _total, _sprite);
            if (!(_timeLeft >= 0f))
                return Finish();
            Current = WaitForFixedStep.Instance;
            return true;
        }

        public void Reset() => Begin(_total, _sprite, _holder);

        private bool Finish()
        {
            _step = 2;
            _bar = null;
            _holder = null;
            _sprite = null;
            Current = null;
            idle.Push(this);
            return false;
        }
    }
}
