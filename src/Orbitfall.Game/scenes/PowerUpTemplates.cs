using System.Globalization;
using System.Numerics;
using GameCore.Player;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace GameCore.Scenes;

/// <summary>The power-up buttons the offer copies and the duration bar, made once per world.</summary>
public sealed class PowerUpTemplates
{
    public static readonly Vector2 ButtonSize = new(420f, 100f);
    public static readonly Vector2 BarSize = new(150f, 30f);

    /// <summary>Left edge of every line of text on a power-up's button, from its centre: right of the icon.</summary>
    public const float TextLeft = -110f;

    public PowerUpTemplates(World world, GameAssets assets)
    {
        // Each card made as its entry says, in the entries' order, which is the offer's.
        var maker = new Maker(world, assets, this);
        Upgrades = new List<UpgradeBase>(PowerUpCatalog.All.Count);
        foreach (var entry in PowerUpCatalog.All)
        {
            maker.Entry = entry;
            Upgrades.Add(entry.Card(maker));
        }
        DurationBar = BuildBar(world);
    }

    /// <summary>What an entry's card is made with: the world, the ship's stats and the card shapes, with the entry's name and icon.</summary>
    public sealed class Maker
    {
        private readonly GameAssets _assets;
        private readonly PowerUpTemplates _templates;

        internal Maker(World world, GameAssets assets, PowerUpTemplates templates)
        {
            World = world;
            _assets = assets;
            _templates = templates;
        }

        public World World { get; }
        public PlayerStats Stats => _assets.PlayerStats;
        internal PowerUpCatalog.Entry Entry { get; set; } = null!;

        /// <summary>A stat's card: the name, and the value before and after the pick, which raises the stat by <paramref name="step"/> up to <paramref name="ceiling"/>.</summary>
        public T StatButton<T>(Color4 tint, float step, float ceiling, Action<T, PlayerStats> giveStats) where T : UpgradeBaseWithText, new()
        {
            var upgrade = PowerUpTemplates.StatButton<T>(World, Entry.Name, Entry.Icon, tint);
            giveStats(upgrade, Stats);
            upgrade.amount = step;
            upgrade.maxAmount = ceiling;
            return upgrade;
        }

        /// <summary>A card with a line of text and a duration bar while it lasts.</summary>
        public T TimedButton<T>(string text, Color4 tint, float duration) where T : TimedUpgradeBase, new() =>
            PowerUpTemplates.TimedButton<T>(World, Entry.Name, text, Entry.Icon, tint, duration);

        /// <summary>A card with a line of text.</summary>
        public T Described<T>(string text, Color4 tint) where T : UpgradeBase, new() =>
            PowerUpTemplates.Described<T>(World, Entry.Name, text, Entry.Icon, tint);

        /// <summary>Makes the mirror's ship (<see cref="MirrorShip"/>).</summary>
        public MirrorMovement MirrorShip() => _templates.MirrorShip = BuildMirrorShip(World, _assets);
    }

    /// <summary>Every power-up a level offers, in candidate order.</summary>
    public List<UpgradeBase> Upgrades { get; }

    public UpgradeDurationBar DurationBar { get; }

    /// <summary>The mirror power-up's ship: the player's ship in a ghostly tint, firing with it.</summary>
    public MirrorMovement MirrorShip { get; private set; } = null!;

    public static readonly Color4 MirrorTint = Color4.FromRgb(0xC9A8FF);

    private static T StatButton<T>(World world, string name, string icon, Color4 tint) where T : UpgradeBaseWithText, new()
    {
        // The name on top and the change below it, as the described power-ups have their line.
        var (upgrade, root) = Button<T>(world, name, icon, tint, nameOffset: 14f);
        var t = root.Transform;
        upgrade.fromText = UIBuild.Label(world, t, "From", "", UIBuild.Centre, new Vector2(-104f, -20f), new Vector2(88f, 30f), 26f, UIBuild.Mist);
        var arrow = UIBuild.Label(world, t, "Arrow", "→", UIBuild.Centre, new Vector2(-44f, -20f), new Vector2(30f, 30f), 24f, UIBuild.Mist);
        upgrade.toText = UIBuild.Label(world, t, "To", "", UIBuild.Centre, new Vector2(16f, -20f), new Vector2(88f, 30f), 26f, UIBuild.Gold);
        // The line starts where the name and the described power-ups' lines start.
        var row = root.AddComponent<ValueChangeRow>();
        row.fromText = upgrade.fromText;
        row.arrow = arrow;
        row.toText = upgrade.toText;
        row.left = TextLeft;
        return upgrade;
    }

    // "8 s", as the cards write a duration.
    internal static string Seconds(float seconds) => seconds.ToString("0.#", CultureInfo.InvariantCulture) + " s";

    private static T TimedButton<T>(World world, string name, string text, string icon, Color4 tint, float duration)
        where T : TimedUpgradeBase, new()
    {
        var upgrade = Described<T>(world, name, text, icon, tint);
        upgrade.duration = duration;
        upgrade.barSprite = Sprite.Get(icon);
        return upgrade;
    }

    private static T Described<T>(World world, string name, string text, string icon, Color4 tint) where T : UpgradeBase, new()
    {
        var (upgrade, root) = Button<T>(world, name, icon, tint, nameOffset: 14f);
        var label = UIBuild.Label(world, root.Transform, "Text", text, UIBuild.Centre, new Vector2(TextLeft + 150f, -20f), new Vector2(300f, 30f), 22f, UIBuild.Mist);
        label.Alignment = TextAlignment.Left;
        return upgrade;
    }

    // A wide button: icon on the left, the name beside it, room on the right for values.
    private static (T upgrade, SceneObject root) Button<T>(World world, string name, string icon, Color4 tint, float nameOffset = 0f)
        where T : UpgradeBase, new()
    {
        var root = world.CreateTemplate(name + " Power-up");
        var rect = root.AddComponent<UIRect>();
        rect.Size = ButtonSize;
        UIBuild.Image(root, SpriteNames.Button, UIBuild.Slate, blocksPointer: true);
        root.AddComponent<Button>();
        var upgrade = root.AddComponent<T>();

        var t = root.Transform;
        var iconRect = UIBuild.Rect(world, t, "Icon", UIBuild.Centre, new Vector2(-165f, 0f), new Vector2(64f, 64f));
        UIBuild.Image(iconRect.SceneObject, icon, tint, blocksPointer: false);
        var label = UIBuild.Label(world, t, "Name", name, UIBuild.Centre, new Vector2(TextLeft + 90f, nameOffset), new Vector2(180f, 36f), 30f, UIBuild.Ink);
        label.Alignment = TextAlignment.Left;
        return (upgrade, root);
    }

    private static MirrorMovement BuildMirrorShip(World world, GameAssets assets)
    {
        var ship = world.CreateTemplate("Mirror Ship");
        var movement = ship.AddComponent<MirrorMovement>();
        movement.playerStats = assets.PlayerStats;
        var shooter = ship.AddComponent<Shooter>();
        shooter.playerStats = assets.PlayerStats;
        shooter.orbitalMovement = movement;

        var glow = world.CreateObject("EngineGlow", ship.Transform).AddComponent<SpriteRenderer>();
        glow.Sprite = Sprite.Get(SpriteNames.Glow);
        glow.Color = MirrorTint.WithAlpha(0.4f);
        glow.Size = new Vector2(1.6f, 1.6f);
        glow.SortingOrder = 9;
        var hull = world.CreateObject("Hull", ship.Transform).AddComponent<SpriteRenderer>();
        hull.Sprite = Sprite.Get(SpriteNames.Ship);
        hull.Color = MirrorTint.WithAlpha(0.85f);
        hull.Size = new Vector2(1.1f, 1.1f);
        hull.SortingOrder = 10;
        hull.AngleOffset = MathF.PI; // as on the player's ship: the art faces +x
        SharedTemplates.AddBoostFlame(world, ship, glow, MirrorTint, nozzle: 0.22f, length: 1.3f, width: 0.62f, order: 9);
        return movement;
    }

    // Icon on the left, a dim track with the fill over it.
    private static UpgradeDurationBar BuildBar(World world)
    {
        var root = world.CreateTemplate("Duration Bar");
        root.AddComponent<UIRect>().Size = BarSize;
        var bar = root.AddComponent<UpgradeDurationBar>();
        var t = root.Transform;

        var iconRect = UIBuild.Rect(world, t, "Icon", UIBuild.Centre, new Vector2(-60f, 0f), new Vector2(30f, 30f));
        bar.visual = UIBuild.Image(iconRect.SceneObject, null, UIBuild.Ink, blocksPointer: false);

        var track = UIBuild.Rect(world, t, "Track", UIBuild.Centre, new Vector2(17f, 0f), new Vector2(112f, 18f));
        UIBuild.Image(track.SceneObject, SpriteNames.Bar, UIBuild.Slate, blocksPointer: false);
        var fill = UIBuild.Rect(world, t, "Fill", UIBuild.Centre, new Vector2(17f, 0f), new Vector2(112f, 18f));
        bar.fillImage = UIBuild.Image(fill.SceneObject, SpriteNames.Bar, UIBuild.Sky, blocksPointer: false);
        bar.fillImage.FillMethod = ImageFillMethod.Horizontal;
        bar.fillImage.FillAmount = 0f;
        return bar;
    }
}
