using System.Numerics;
using System.Text;
using GameCore.Player;
using GameCore.UI;
using Orbitfall.Engine;
using Orbitfall.Game.Tests;

namespace GameCore.Tests.Levels;

// Every level a player plays opens still, its danger marked, until the first press.
public class ReadyMomentTests
{
    private const string Level02 = "Scenes/Levels/Level02";

    private static void LaterSave(string folder)
    {
        string record = "{\"uiLevelIndex\":5,\"currentLevelIndex\":1,\"playerData\":{\"damage\":1,\"fireRate\":3,\"boostedSpeed\":24},"
            + "\"menuData\":{\"soundEnabled\":true,\"hapticEnabled\":true},\"uiData\":{\"unlockedLevel\":0},\"childRockets\":[]}";
        File.WriteAllText(Path.Combine(folder, "data.ksv"), Convert.ToBase64String(Encoding.UTF8.GetBytes(record)));
    }

    // A resumed save, at the level it was left in, held there by the test's player.
    private static CampaignWorld AtReadyMoment()
    {
        var c = new CampaignWorld(LaterSave) { StartsLevels = false };
        c.StepUntilScene(Level02);
        c.Step(120);
        return c;
    }

    private static float[] Healths(CampaignWorld c)
    {
        var list = new List<PlanetHealth>();
        c.World.FindObjectsOfType(list);
        return list.Select(h => h.Health).ToArray();
    }

    [Theory]
    [InlineData("tap key")]
    [InlineData("pointer on the level")]
    [InlineData("prompt")]
    public void The_level_stands_still_with_its_danger_marked_until_the_first_press(string press)
    {
        using var c = AtReadyMoment();
        var ready = c.Find<ReadyMoment>();
        var ship = c.Find<OrbitalMovement>();
        var planet = ship.CurrentPlanet;
        float[] still = Healths(c);
        double time = c.World.Time.Time;

        Assert.True(ready.IsWaiting);
        Assert.Equal(0f, c.World.Time.TimeScale);
        // The mark is on the planet that fills first, with the seconds it has, rounded down.
        var danger = ReadyMoment.FirstToFill(c.Find<PlanetHolder>(), out float seconds);
        Assert.NotNull(danger);
        Assert.Same(danger, ready.Danger);
        Assert.True(ready.marker!.ActiveSelf);
        Assert.Equal(danger!.Transform.Position, ready.marker.Transform.Position);
        Assert.Equal((int)seconds + " s", ready.secondsText!.Text);
        Assert.Equal("Tap to start", ready.promptLabel!.Text);

        c.Step(240);
        Assert.Equal(time, c.World.Time.Time);
        Assert.Equal(still, Healths(c));

        switch (press)
        {
            case "tap key":
                c.Pointer.Tap = true;
                c.Step();
                break;
            case "pointer on the level":
                c.Pointer.Position = new Vector2(270f, 500f);
                c.Pointer.Held = true;
                c.Step();
                c.Pointer.Held = false;
                break;
            default:
                c.Click(ready.startButton!);
                break;
        }
        c.Step(2);

        Assert.False(ready.IsWaiting);
        Assert.Equal(1f, c.World.Time.TimeScale);
        Assert.False(ready.marker.ActiveSelf);
        Assert.False(ready.canvas!.Enabled);
        // The press only started play: the ship did not cross on it.
        Assert.Same(planet, ship.CurrentPlanet);
        Assert.False(ship.PassingBridge);
        c.Step(60);
        Assert.True(c.World.Time.Time > time);
    }

    [Fact]
    public void A_press_under_the_pause_screen_does_not_start_the_level()
    {
        using var c = AtReadyMoment();
        var ready = c.Find<ReadyMoment>();
        PauseReasons.Set(PauseReason.Player);
        c.Step();
        c.Pointer.Tap = true;
        c.Step(3);
        PauseReasons.Resume();
        c.Step(3);

        Assert.True(ready.IsWaiting);
        Assert.Equal(0f, c.World.Time.TimeScale);
    }

    [Fact]
    public void The_prompt_names_the_tap_key_once_the_keyboard_is_used()
    {
        using var c = AtReadyMoment();
        var ready = c.Find<ReadyMoment>();
        // An arrow key moves nothing here but says the player is on the keyboard.
        var keys = new ScriptedDevices();
        keys.Keys.Add(Key.Down);
        c.World.InputSource = keys;
        c.World.Step(CampaignWorld.Dt);
        keys.Keys.Clear();
        c.World.Step(CampaignWorld.Dt);

        Assert.Equal("Press Space to start", ready.promptLabel!.Text);
        Assert.True(ready.IsWaiting);
    }

    [Fact]
    public void The_open_menu_holds_play_and_folding_it_lets_go()
    {
        using var c = new CampaignWorld(LaterSave);
        c.StepUntilScene(Level02);
        c.Step(3);
        Assert.Equal(1f, c.World.Time.TimeScale);
        var menu = c.Find<MenuButton>();

        c.Click(menu);
        float[] still = Healths(c);
        double time = c.World.Time.Time;
        c.Step(240);

        Assert.True(PauseReasons.Has(PauseReason.Menu));
        Assert.Equal(time, c.World.Time.Time);
        Assert.Equal(still, Healths(c));
        c.Click(menu);
        Assert.Equal(1f, c.World.Time.TimeScale);
    }

    // Left alone, a planet fills when the estimate says, whatever its curve, start or sleep.
    [Theory]
    [InlineData(2f, 0.5f, 0f, 1f, 1f)]
    [InlineData(1.25f, 0.3f, 0f, 0.4f, 2f)]
    [InlineData(3f, 0.7f, 2.5f, 1.5f, 0.5f)]
    public void A_planet_fills_when_its_seconds_to_fill_say(float healSpeed, float start, float wakeAt, float curveAt0, float curveAt1)
    {
        var t = new GameTestWorld();
        t.Assets.PlayerStats.Damage = 0; // the ship leaves it alone
        var data = GameTestWorld.PlanetAt(0, 0);
        data.HealSpeed = healSpeed;
        data.StartFraction = start;
        data.WakeAt = wakeAt;
        data.HealCurve = AnimationCurve.Linear(0f, curveAt0, 1f, curveAt1);
        t.Load(GameTestWorld.Level(new Vector3(0, 30, 0), data));
        t.Step();
        var health = t.Find<PlanetHealth>();
        float estimate = health.SecondsToFill();
        bool filled = false;
        health.onPlanetFilled += () => filled = true;
        double at = t.World.Time.Time;

        for (int frame = 0; frame < 120 / GameTestWorld.Dt && !filled; frame++)
            t.Step();

        Assert.True(filled);
        Assert.InRange(t.World.Time.Time - at, estimate - 0.05, estimate + 0.05);
    }
}
