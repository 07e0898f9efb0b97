using System.Numerics;
using GameCore.Clicker;
using GameCore.LevelFiles;
using GameCore.Tuning;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>
/// The coins and the escort fleet of a campaign scene: the wallet and what pays into it, the balance
/// at the right of the experience bar, the fleet, and below the play area the new-rocket button at
/// the bottom left and the merge button at the bottom right. Tutorials keep that strip for their
/// hints: they earn coins and fly the fleet, and the shop opens with the first real level.
/// </summary>
public static class EconomyHud
{
    public const string NewRocketCaption = "New rocket";
    public const string MergeCaption = "Merge";
    public const string RevealTitle = "New rocket unlocked";
    public const string RevealText = "Two rockets became one.";

    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Color4 Violet = Color4.FromRgb(0x7B5CE6);
    // 80 high leaves a margin of 9 px above the screen's bottom edge in the 98 px strip.
    private static readonly Vector2 ButtonSize = new(208f, 80f);
    // Centred in the strip under the play area.
    private static readonly float ButtonBottom = (Canvas.ScreenSize.Y - PlayArea.Bottom) * 0.5f;

    /// <summary>The reveal draws above the end screens: a rocket unlocked in a level's last moments is still news on its end card.</summary>
    public const int RevealCanvasOrder = LevelScreensBuilder.EndCanvasOrder + 5;

    /// <summary>
    /// Left edge of the fold-out menu's column, in pixels from the screen's right edge: the balance
    /// ends to the left of it, so the menu's items never drop over the coins.
    /// </summary>
    public const float MenuColumnLeft = 84f;

    // Gap between the balance's coin and the menu's column.
    private const float BalanceGap = 8f;

    public static void Build(World world, LevelData level, GameAssets assets, SharedTemplates templates)
    {
        if (!level.KeepsProgress)
            return;
        var wallet = world.CreateObject("Coin Manager");
        wallet.AddComponent<CoinManager>();
        var user = wallet.AddComponent<CoinUser>();
        user._onShotEvent = assets.OnShotEvent;
        user.coinPerShot = GameDefaults.CoinPerShot;

        world.CreateObject("Rocket Holder").AddComponent<RocketHolder>().childRocketTemplates = templates.Rockets.ByLevel;

        var canvas = UIBuild.Canvas(world, "Economy Canvas", LevelScreensBuilder.GameCanvasOrder);
        var root = canvas.Transform;
        BuildBalance(world, root);
        if (level.TutorialHint.Length > 0)
            return;
        var buy = BuildPurchaseButton(world, root, "New Rocket Button", NewRocketCaption, SpriteNames.Rocket,
            BottomLeft, new Vector2(124f, ButtonBottom), UIBuild.Sky, out var price).SceneObject.AddComponent<NewRocketButton>();
        buy.button = buy.GetComponent<Button>();
        buy.priceText = price;
        buy.handleInteractable = true;
        buy.burst = buy.GetComponent<PurchaseBurst>();
        buy.childRocket = templates.Rockets.First;

        var merge = BuildPurchaseButton(world, root, "Merge Button", MergeCaption, SpriteNames.Rocket,
            BottomRight, new Vector2(-124f, ButtonBottom), Violet, out var mergePrice).SceneObject.AddComponent<MergeButton>();
        merge.button = merge.GetComponent<Button>();
        merge.priceText = mergePrice;
        merge.handleInteractable = true;
        merge.burst = merge.GetComponent<PurchaseBurst>();
        BuildReveal(world, merge);
    }

    // Right-aligned in the experience bar's row, left of the menu's column: the number grows to the left of the coin.
    private static void BuildBalance(World world, Transform root)
    {
        float iconRight = MenuColumnLeft + BalanceGap;
        var icon = UIBuild.Rect(world, root, "Coin Icon", UIBuild.TopRight, new Vector2(-iconRight - 18f, -ProgressionHud.BarTop), new Vector2(36f, 36f));
        UIBuild.Image(icon.SceneObject, SpriteNames.IconCoin, Color4.White, blocksPointer: false);
        var label = UIBuild.Label(world, root, "Coins", "0", UIBuild.TopRight, new Vector2(-iconRight - 42f - 50f, -ProgressionHud.BarTop),
            new Vector2(100f, 40f), 30f, UIBuild.Gold);
        label.Alignment = TextAlignment.Right;
        label.SceneObject.AddComponent<CoinText>().coinText = label;
    }

    // Just above the shop strip: clear of the fold-out menu, the power-up bars and the end screens'
    // cards, over the play but never in the pointer's way.
    private static void BuildReveal(World world, MergeButton merge)
    {
        var canvas = UIBuild.Canvas(world, "Reveal Canvas", RevealCanvasOrder);
        float bottom = Canvas.ScreenSize.Y - PlayArea.Bottom + 8f;
        var card = UIBuild.Rect(world, canvas.Transform, "Rocket Reveal", UIBuild.Bottom, new Vector2(0f, bottom + 52f), new Vector2(400f, 104f));
        UIBuild.Image(card.SceneObject, SpriteNames.Panel, UIBuild.CardBlue.WithAlpha(0.92f), blocksPointer: false);
        var art = UIBuild.Rect(world, card.Transform, "Picture", UIBuild.Centre, new Vector2(-140f, 0f), new Vector2(80f, 80f));
        var picture = UIBuild.Image(art.SceneObject, SpriteNames.Rocket, Color4.White, blocksPointer: false);
        UIBuild.Label(world, card.Transform, "Title", RevealTitle, UIBuild.Centre, new Vector2(40f, 16f), new Vector2(290f, 34f), 26f, UIBuild.Gold);
        UIBuild.Label(world, card.Transform, "Text", RevealText, UIBuild.Centre, new Vector2(40f, -20f), new Vector2(290f, 28f), 20f, UIBuild.Mist);
        var animator = card.SceneObject.AddComponent<Animator>();
        card.SceneObject.AddComponent<RevealPop>();
        card.SceneObject.SetActive(false);

        var ui = world.CreateObject("Merge UI").AddComponent<MergeUI>();
        ui.unlockedObject = card.SceneObject;
        ui.unlockedImage = picture;
        ui.mergeButton = merge;
        ui.animator = animator;
        // Picture L - 1 shows what two level-L rockets became.
        var sprites = new Sprite?[RocketTemplates.LevelCount];
        var colors = new Color4[RocketTemplates.LevelCount];
        for (int i = 0; i < sprites.Length; i++)
        {
            sprites[i] = Sprite.Get(RocketTemplates.SpriteOf(i + 2));
            colors[i] = RocketTemplates.TintOf(i + 2);
        }
        ui.unlockedSprites = sprites;
        ui.unlockedColors = colors;
    }

    /// <summary>A button with a picture on the left, the caption over the price on the right.</summary>
    private static UIRect BuildPurchaseButton(World world, Transform root, string name, string caption, string picture,
        Vector2 anchor, Vector2 position, Color4 color, out TextLabel price)
    {
        var rect = UIBuild.Rect(world, root, name, anchor, position, ButtonSize);
        UIBuild.Image(rect.SceneObject, SpriteNames.Button, color, blocksPointer: true);
        rect.SceneObject.AddComponent<Button>();
        var t = rect.Transform;

        var art = UIBuild.Rect(world, t, "Picture", UIBuild.Centre, new Vector2(-70f, 0f), new Vector2(56f, 56f));
        UIBuild.Image(art.SceneObject, picture, Color4.White, blocksPointer: false);
        UIBuild.Label(world, t, "Caption", caption, UIBuild.Centre, new Vector2(28f, 16f), new Vector2(140f, 30f), 22f, Color4.White);
        var coin = UIBuild.Rect(world, t, "Price Coin", UIBuild.Centre, new Vector2(-8f, -18f), new Vector2(24f, 24f));
        UIBuild.Image(coin.SceneObject, SpriteNames.IconCoin, Color4.White, blocksPointer: false);
        price = UIBuild.Label(world, t, "Price", "", UIBuild.Centre, new Vector2(42f, -18f), new Vector2(76f, 30f), 24f, UIBuild.Gold);
        price.Alignment = TextAlignment.Left;

        // Shown for a moment at each purchase: a glow bursting from the button, the price flying off.
        var glow = UIBuild.Rect(world, t, "Burst", UIBuild.Centre, Vector2.Zero, new Vector2(150f, 150f));
        var ring = UIBuild.Image(glow.SceneObject, SpriteNames.Glow, color.WithAlpha(0.9f), blocksPointer: false);
        var spent = UIBuild.Label(world, t, "Spent", "", UIBuild.Centre, new Vector2(42f, -18f), new Vector2(76f, 30f), 24f, UIBuild.Gold);
        spent.Alignment = TextAlignment.Left;
        var burst = rect.SceneObject.AddComponent<PurchaseBurst>();
        burst.ring = ring;
        burst.price = spent;
        return rect;
    }
}
