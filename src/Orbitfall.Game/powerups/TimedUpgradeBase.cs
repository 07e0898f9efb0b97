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
        RoutineRunner.Instance.UseRoutine(ChangeBar());
    }

    // Runs on the runner after this button is gone, so it keeps its own copies of what it needs.
    private IEnumerator ChangeBar()
    {
        float total = duration;
        var sprite = barSprite;
        var holder = upgradeBarParent;
        float timeLeft = total;
        var bar = holder.IsAlive() ? holder!.GetUpgradeBar() : null;
        if (bar is null)
            yield break;
        while (true)
        {
            if (!bar.IsAlive())
                yield break;
            bar.SetFillAmount(timeLeft / total, sprite);
            if (!(timeLeft >= 0f))
                yield break;
            yield return WaitForFixedStep.Instance;
            timeLeft -= bar.Time.FixedDeltaTime;
        }
    }
}
