using System.Numerics;
using GameCore.LevelFiles;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>
/// Builds a level's power-up offer: its own canvas above the in-game bar and below the end screens,
/// with the backdrop and card, the picker that holds the offered buttons, the column of duration
/// bars at the left edge, and the controller.
/// </summary>
public static class PowerUpScene
{
    public const int OfferCanvasOrder = 15;
    public const int UpgradeCount = 3;
    public const int BarCount = 4;
    public const string Title = "Level up!";
    public const string Subtitle = "Pick a power-up";

    private const float ButtonSpacing = 14f;

    public static UpgradePanelController Build(World world, LevelData level, GameAssets assets, SharedTemplates templates)
    {
        var powerUps = templates.PowerUps;
        PowerUpEffects.AddToPlanets(world);
        var canvas = UIBuild.Canvas(world, "Power-up Canvas", OfferCanvasOrder);
        var root = canvas.Transform;

        // Below the top bar, under the experience bar, clear of the coins on the right.
        var bars = UIBuild.Rect(world, root, "Power-up Bars", UIBuild.TopLeft, new Vector2(90f, -150f - BarCount * 18f),
            new Vector2(PowerUpTemplates.BarSize.X, BarCount * (PowerUpTemplates.BarSize.Y + 6f)));
        var column = bars.SceneObject.AddComponent<LayoutGroup>();
        column.Spacing = 6f;
        var holder = bars.SceneObject.AddComponent<UpgradeBarParent>();
        holder.upgradeDurationBar = powerUps.DurationBar;
        holder.initialCount = BarCount;

        // The backdrop covers the whole screen: it keeps the pointer (and the pause button) off while an offer waits.
        var frame = UIBuild.Fill(world, root, "Power-up Panel");
        var backdrop = UIBuild.Image(frame.SceneObject, null, UIBuild.Night.WithAlpha(0.7f), blocksPointer: true);
        float listHeight = UpgradeCount * PowerUpTemplates.ButtonSize.Y + (UpgradeCount - 1) * ButtonSpacing;
        var card = UIBuild.Rect(world, frame.Transform, "Power-up Card", UIBuild.Centre, new Vector2(0f, 20f),
            new Vector2(PowerUpTemplates.ButtonSize.X + 40f, listHeight + 170f));
        UIBuild.Image(card.SceneObject, SpriteNames.Panel, UIBuild.CardBlue, blocksPointer: true);
        float top = (listHeight + 170f) * 0.5f;
        UIBuild.Label(world, card.Transform, "Title", Title, UIBuild.Centre, new Vector2(0f, top - 52f), new Vector2(400f, 56f), 44f, UIBuild.Gold);
        UIBuild.Label(world, card.Transform, "Subtitle", Subtitle, UIBuild.Centre, new Vector2(0f, top - 98f), new Vector2(400f, 32f), 24f, UIBuild.Mist);
        frame.SceneObject.SetActive(false);

        var list = UIBuild.Rect(world, root, "Power-up Picker", UIBuild.Centre, new Vector2(0f, 20f - 60f),
            new Vector2(PowerUpTemplates.ButtonSize.X, listHeight));
        list.SceneObject.AddComponent<LayoutGroup>().Spacing = ButtonSpacing;
        var picker = list.SceneObject.AddComponent<RandomUpgradePicker>();
        picker.upgrades = new List<UpgradeBase>(powerUps.Upgrades);
        picker.upgradeCount = UpgradeCount;
        list.SceneObject.SetActive(false);

        // Stays active all level, so the mirror ship follows the player over bridges.
        world.CreateObject("Mirror Follower").AddComponent<Mirror>().mirrorTemplate = powerUps.MirrorShip;

        var controller = world.CreateObject("Power-up Panel Controller").AddComponent<UpgradePanelController>();
        controller.upgradePicker = picker;
        controller.panelFrame = frame.SceneObject;
        var placement = controller.SceneObject.AddComponent<OfferPlacement>();
        placement.card = card;
        placement.picker = list;
        placement.backdrop = backdrop;
        controller.placement = placement;
        return controller;
    }
}
