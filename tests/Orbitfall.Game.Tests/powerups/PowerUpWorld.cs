using System.Numerics;
using GameCore;
using GameCore.LevelFiles;
using GameCore.Progression;
using GameCore.Scenes;
using GameCore.Tests.Levels;
using GameCore.UI;
using GameCore.Upgrades;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.powerups;

/// <summary>A running level with the power-up offer, a pointer, and steps to level up and pick.</summary>
internal sealed class PowerUpWorld
{
    /// <summary>The ship on the first of <paramref name="planets"/> planets in a row 12 apart, none of them healing.</summary>
    public PowerUpWorld(int seed = 1, int planets = 2)
        : this(seed, Row(planets))
    {
    }

    public PowerUpWorld(int seed, LevelData.PlanetData[] planets)
    {
        T = new GameTestWorld(seed);
        foreach (var p in planets)
        {
            p.HealSpeed = 0f;
            p.MaxHealth = 1000f;
        }
        _level = GameTestWorld.Level(new Vector3(0, 4, 0), planets);
        T.World.InputSource = Pointer;
        LoadLevel();
    }

    private readonly LevelData _level;

    /// <summary>The same level built again, as a new scene: its buttons are new copies of the same templates.</summary>
    public void LoadAgain() => LoadLevel();

    private void LoadLevel()
    {
        T.Load(_level);
        // Hits would level up and open offers of their own; the tests open them when they mean to.
        LevelUps = T.Find<LevelUser>().levelRequirements;
        T.Find<LevelUser>().levelRequirements = null;
        T.Step();
        // The level made every button at its start; the tests change templates and offer their own.
        Picker.ForgetCardsForTests();
    }

    /// <summary>The requirements the scene's level-ups had, before the fixture switched them off.</summary>
    public TarnwickGames.LevelSystem.LevelRequirements? LevelUps { get; private set; }

    private static LevelData.PlanetData[] Row(int count) =>
        Enumerable.Range(0, count).Select(i => GameTestWorld.PlanetAt(12 * i, 0, 4, 12)).ToArray();

    public GameTestWorld T { get; }
    public World World => T.World;
    public TestPointer Pointer { get; } = new();
    public UpgradePanelController Controller => T.Find<UpgradePanelController>();
    public RandomUpgradePicker Picker => Controller.upgradePicker!;
    public PowerUpTemplates Templates => T.Templates.PowerUps;
    public float TimeScale => World.Time.TimeScale;

    public T Template<T>() where T : UpgradeBase => Templates.Upgrades.OfType<T>().Single();

    /// <summary>The next offers draw from these templates, as many buttons as given unless a count is set.</summary>
    public void Offer(int count, params UpgradeBase[] templates)
    {
        Picker.upgrades = templates.ToList();
        Picker.upgradeCount = count;
    }

    public void LevelUp() => Controller.ShowPanelForTests();

    /// <summary>A level-up and its half-second wait, plus a frame for the layout.</summary>
    public void LevelUpAndOpen()
    {
        LevelUp();
        T.RunSeconds(UpgradePanelController.ShowDelay);
        Assert.True(Controller.IsShown);
        T.Step();
    }

    /// <summary>The offered buttons, in panel order (hidden ones, kept from earlier offers, excluded).</summary>
    public List<UpgradeBase> Offered()
    {
        var list = new List<UpgradeBase>();
        foreach (var child in Picker.Transform.Children)
        {
            if (child.SceneObject.IsAlive() && child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<UpgradeBase>() is { } u)
                list.Add(u);
        }
        return list;
    }

    /// <summary>Clicks the offered button with the pointer.</summary>
    public void Pick(UpgradeBase offered) => Pointer.Click(World, offered);

    /// <summary>Clicks the first offered button.</summary>
    public void PickOnlyFirst()
    {
        var offered = Offered();
        Assert.NotEmpty(offered);
        Pick(offered[0]);
        T.Step();
    }

    /// <summary>The button of the first power-up an open offer shows.</summary>
    public static Button FirstOffered(UpgradePanelController controller)
    {
        foreach (var child in controller.upgradePicker!.Transform.Children)
        {
            if (child.SceneObject.IsAlive() && child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<Button>() is { } button)
                return button;
        }
        throw new InvalidOperationException("no offer is open");
    }

    public void PickOnly()
    {
        var offered = Offered();
        Assert.Single(offered);
        Pick(offered[0]);
    }

    /// <summary>Levels up, waits for the panel and picks its one button.</summary>
    public void Use(UpgradeBase template)
    {
        Offer(1, template);
        LevelUpAndOpen();
        PickOnly();
    }

    public PauseButton Pause => T.Find<PauseButton>();

    public List<PlanetHealth> Healths() => T.Find<PlanetHolder>().Planets.Select(p => p.PlanetHealth!).ToList();

    /// <summary>Stops the ship's own fire and lets its first shot land, so only power-ups change the planets.</summary>
    public void HoldFire()
    {
        T.Assets.PlayerStats.IsShootable = false;
        T.RunSeconds(1.5);
    }
}
