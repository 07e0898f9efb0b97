using GameCore.Upgrades;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>
/// How headless runs answer a power-up offer: the first stat power-up offered, else the first
/// button. Stat rises only strengthen the ship's own fire, so a run still says whether the level
/// can be won by its route, not whether a strike happened to clear a far planet.
/// </summary>
internal static class OfferAutoPick
{
    /// <summary>The first offered power-up's button while an offer is shown; none otherwise.</summary>
    public static Button? FirstButton(World world)
    {
        var controller = world.FindObjectOfType<UpgradePanelController>();
        if (controller is not { IsShown: true } || controller.upgradePicker is not { } picker)
            return null;
        Button? first = null;
        var t = picker.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var obj = t.GetChild(i).SceneObject;
            if (!obj.IsAlive() || obj.GetComponent<Button>() is not { IsActiveAndEnabled: true } button)
                continue;
            if (obj.GetComponent<UpgradeBaseWithText>() is not null)
                return button;
            first ??= button;
        }
        return first;
    }

    /// <summary>Level-ups of the current level bring no offer.</summary>
    public static void NoOffers(World world)
    {
        if (world.FindObjectOfType<UpgradePanelController>()?.upgradePicker is { } picker)
            picker.upgradeCount = 0;
    }
}
