using Orbitfall.Engine;

namespace GameCore.Upgrades;

/// <summary>Holds the duration bars: a fixed number made before the first frame, handed out while free.</summary>
public sealed class UpgradeBarParent : Component
{
    public UpgradeDurationBar? upgradeDurationBar;
    public int initialCount;
    public UpgradeDurationBar[] upgradeDurationBars = Array.Empty<UpgradeDurationBar>();

    protected override void OnStart()
    {
        if (upgradeDurationBar is null || initialCount <= 0)
            return;
        upgradeDurationBars = new UpgradeDurationBar[initialCount];
        for (int i = 0; i < initialCount; i++)
        {
            var bar = World.Instantiate(upgradeDurationBar, Transform);
            bar.SceneObject.SetActive(false);
            upgradeDurationBars[i] = bar;
        }
    }

    /// <summary>The first free bar, switched on and moved to the top of the column; none when all are in use.</summary>
    public UpgradeDurationBar? GetUpgradeBar()
    {
        foreach (var bar in upgradeDurationBars)
        {
            if (!bar.IsAlive() || bar.SceneObject.ActiveSelf)
                continue;
            bar.Transform.SetAsFirstSibling();
            bar.SceneObject.SetActive(true);
            return bar;
        }
        return null;
    }
}
