using System.Numerics;
using System.Text;
using GameCore.Clicker;
using GameCore.Progression;
using GameCore.Scenes;
using GameCore.UI;
using Orbitfall.Engine;
using Orbitfall.Game.Tests;
using TarnwickGames.LevelSystem;

namespace GameCore.Tests.Levels;

// A scene change goes through black: the level fades out standing still, the next comes up black
// with everything of its interface in place and nothing moved, and fades in.
public class SceneChangeTests
{
    private const string Level02 = "Scenes/Levels/Level02";

    /// <summary>A player past the tutorials, at the fifth level number (the second level), with 22 coins.</summary>
    private static void LaterSave(string folder)
    {
        File.WriteAllText(Path.Combine(folder, "preferences.json"), "{\"ints\":{\"coin\":22},\"floats\":{}}");
        string record = "{\"uiLevelIndex\":5,\"currentLevelIndex\":1,\"playerData\":{\"damage\":1,\"fireRate\":3,\"boostedSpeed\":24},"
            + "\"menuData\":{\"soundEnabled\":true,\"hapticEnabled\":true},\"uiData\":{\"unlockedLevel\":0},\"childRockets\":[]}";
        File.WriteAllText(Path.Combine(folder, "data.ksv"), Convert.ToBase64String(Encoding.UTF8.GetBytes(record)));
    }

    private static float[] Healths(CampaignWorld c) => Planets(c).Select(h => h.Health).ToArray();

    private static List<PlanetHealth> Planets(CampaignWorld c)
    {
        var list = new List<PlanetHealth>();
        c.World.FindObjectsOfType(list);
        return list;
    }

    [Fact]
    public void A_later_launch_has_its_level_whole_in_its_first_frame_and_nothing_of_it_has_moved()
    {
        using var c = new CampaignWorld(LaterSave);
        c.StepUntil(() => c.ScenePath == Level02, what: "the saved level");
        // Built at the end of the last frame; its first frame starts every planet at its starting
        // health, and not a moment of healing may follow before it is drawn.
        double time = c.World.Time.Time;

        c.Step();

        Assert.Equal(time, c.World.Time.Time);
        float[] built = Planets(c).Select(h => h.maxHealth * h.planetScale).ToArray();
        Assert.NotEmpty(built);
        Assert.Equal(built, Healths(c));
        Assert.Equal("22", c.Find<CoinText>().coinText!.Text);
        Assert.Equal("Level 5", c.Find<LevelIndicator>().textMesh!.Text);
        Assert.Equal("Lvl 1", c.Find<XpBarController>().textMesh!.Text);
        var orbits = new List<OrbitRenderer>();
        c.World.FindObjectsOfType(orbits);
        Assert.Equal(built.Length, orbits.Count);
        Assert.All(orbits, o => Assert.True(o.GetComponent<LineRenderer>()!.PositionCount > 2, "an orbit without its line"));
        // Under the curtain still: it lifts from the next frame on.
        Assert.Equal(1f, c.Find<SceneFade>().Alpha);

        c.Step();
        Assert.True(c.Find<SceneFade>().Alpha < 1f);
        // Still at the ready moment, which the first press lets go.
        Assert.Equal(time, c.World.Time.Time);
        Assert.Equal(built, Healths(c));
        c.Step(2);
        Assert.True(c.World.Time.Time > time);
        // Play runs from there: the first planet to wake starts to heal.
        c.StepUntil(() => !Healths(c).SequenceEqual(built), what: "a planet healing");
    }

    [Fact]
    public void Next_fades_the_won_level_out_then_the_next_comes_up_black_and_fades_in_without_the_loading_screen()
    {
        using var c = new CampaignWorld();
        c.StepUntilScene("Scenes/Tutorial/Tutorial1");
        c.Click(c.Find<GameStartCanvas>().gameStartButton!);
        c.Stats.Damage = 50;
        c.StepUntil(() => !GameManager.IsLevelPlaying, what: "the win");
        c.Step(60);
        var loader = c.Find<LevelLoader>();
        var outgoing = c.Find<SceneFade>();
        var scene = c.World.Scenes.ActiveScene;
        Assert.Equal(0f, outgoing.Alpha);

        c.Click(c.Find<LevelTransition>().successButton!);
        Assert.True(outgoing.IsLeaving);
        Assert.True(PauseReasons.Has(PauseReason.SceneChange));
        // On its way out the level takes no press: the curtain is on top everywhere.
        Assert.Same(outgoing.curtain, c.World.UI.Raycast(new Vector2(270f, 480f)));

        var alphas = new List<float>();
        SceneFade? incoming = null;
        c.StepUntil(() =>
        {
            var fade = c.World.FindObjectOfType<SceneFade>()!;
            if (!ReferenceEquals(c.World.Scenes.ActiveScene, scene) && incoming is null)
                incoming = fade;
            alphas.Add(fade.Alpha);
            // Whenever the loading screen is up, a curtain is black over it.
            Assert.False(loader.LoaderCanvas!.ActiveSelf && fade.Alpha < 1f, "the loading screen showed");
            return incoming is not null && fade.Alpha == 0f;
        }, what: "the fade in");

        Assert.Equal("Scenes/Tutorial/Tutorial2", c.ScenePath);
        int black = alphas.IndexOf(1f);
        // Out in a quarter of a second (30 frames, two of them the click's), in again in as long.
        Assert.InRange(black, 26, 29);
        for (int i = 1; i <= black; i++)
            Assert.True(alphas[i] > alphas[i - 1]);
        int clear = alphas.Count - 1;
        int lastBlack = alphas.LastIndexOf(1f);
        Assert.InRange(clear - lastBlack, 29, 31);
        Assert.False(incoming!.curtain!.SceneObject.ActiveSelf, "a clear curtain is still drawn");
        Assert.Equal(1f, c.World.Time.TimeScale);
    }

    [Fact]
    public void The_curtain_lets_presses_through_while_it_lifts()
    {
        using var c = new CampaignWorld();
        c.StepUntilScene("Scenes/Tutorial/Tutorial1");
        c.Click(c.Find<GameStartCanvas>().gameStartButton!);
        var fade = c.Find<SceneFade>();
        Assert.True(fade.Alpha > 0.5f);
        Assert.True(GameManager.IsLevelPlaying);
        Assert.Equal(1f, c.World.Time.TimeScale);
    }

    [Fact]
    public void The_first_scene_of_a_run_is_shown_as_it_opens()
    {
        var t = new GameTestWorld();
        t.Load(GameTestWorld.Level(new Vector3(0, 5, 0), GameTestWorld.PlanetAt(0, 0)));
        t.Step();
        var fade = t.Find<SceneFade>();
        Assert.Equal(0f, fade.Alpha);
        Assert.False(fade.curtain!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_load_that_keeps_the_screen_black_for_long_lifts_the_curtain_off_the_loading_screen()
    {
        using var gate = new ManualResetEventSlim(false);
        var s = new SequenceWorld("Scenes/Transition/Boot", "Scenes/Levels/A");
        s.World.Scenes.Factory = new MarkerSceneFactory(gate);
        s.World.Scenes.PrepareInBackground = true;
        SceneObject canvas = null!;
        SceneFade fade = null!;
        s.World.Scenes.LoadImmediate("Scenes/Transition/Boot", (w, _) =>
        {
            var loader = w.CreateObject("Level Loader").AddComponent<LevelLoader>();
            canvas = w.CreateObject("Loading Screen", loader.Transform);
            canvas.AddComponent<Canvas>();
            canvas.SetActive(false);
            loader.useLoadingScreen = true;
            loader.loaderCanvas = canvas;
            fade = LevelScreensBuilder.BuildFade(w, startsBlack: true, fadesIn: false);
        });

        var alphas = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            s.World.Step(0.01f);
            s.Clock.Advance(10);
            Assert.True(canvas.ActiveSelf);
            alphas.Add(fade.Alpha);
        }
        gate.Set();

        // Black for the first 0.6 s of the loading screen, then lifted in a quarter of a second.
        Assert.All(alphas.GetRange(0, 60), a => Assert.Equal(1f, a));
        Assert.InRange(alphas.IndexOf(0f), 84, 88);
    }

    private sealed class RefusingFactory : ISceneFactory
    {
        public object? Prepare(string path) => throw new FormatException("bad field");
        public void Build(World world, Scene scene, object? prepared) { }
    }

    [Fact]
    public void A_next_scene_that_is_refused_lifts_the_curtain_and_the_level_plays_on()
    {
        var t = new GameTestWorld();
        t.Load(GameTestWorld.Level(new Vector3(0, 5, 0), GameTestWorld.PlanetAt(0, 0)));
        t.Step();
        t.World.Scenes.Factory = new RefusingFactory();
        t.World.Scenes.PrepareInBackground = false;
        t.World.Scenes.SetBuildList(new[] { "Scenes/Levels/broken" });
        LevelManager.FindScenes(t.World.Scenes.BuildList);
        var fade = t.Find<SceneFade>();
        var scene = t.World.Scenes.ActiveScene;

        SceneFade.LeaveThen(t.World, () => LevelManager.LoadScene(null));
        t.Step(31);
        Assert.Contains(t.Log.Entries, e => e.Message.Contains("bad field"));
        t.Step(31);

        Assert.Same(scene, t.World.Scenes.ActiveScene);
        Assert.False(fade.IsLeaving);
        Assert.Equal(0f, fade.Alpha);
        Assert.Equal(1f, t.World.Time.TimeScale);
    }
}
