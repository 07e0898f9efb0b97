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
        Run.Routines.UseRoutine(ChangeBar(duration, barSprite, upgradeBarParent));
    }

    /// <summary>
    /// Runs a duration bar down, one fixed step at a time. It runs on the runner after this button
    /// is gone, so it is handed what it needs when it starts.
    /// </summary>
    private static IEnumerator ChangeBar(float total, Sprite? sprite, UpgradeBarParent? holder)
    {
        var bar = holder.IsAlive() ? holder!.GetUpgradeBar() : null;
        if (bar is null)
            yield break;
        float timeLeft = total;
        while (bar.IsAlive())
        {
            bar.SetFillAmount(timeLeft / total, sprite);
            if (!(timeLeft >= 0f))
                yield break;
            yield return WaitForFixedStep.Instance;
            timeLeft -= bar.Time.FixedDeltaTime;
        }
    }
}
