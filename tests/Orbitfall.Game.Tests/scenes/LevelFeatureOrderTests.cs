using GameCore;
using GameCore.Audio;
using GameCore.Feedback;
using GameCore.LevelFiles;
using GameCore.Player;
using GameCore.Scenes;
using GameCore.UI;
using Orbitfall.Engine;
using TarnwickGames.SaveSystem;
using Xunit;

namespace Orbitfall.Game.Tests.Scenes;

/// <summary>
/// A level scene is its features made one after another in the declared order, and that order
/// keeps what the components rely on: they get each stage in creation order.
/// </summary>
public class LevelFeatureOrderTests
{
    [Fact]
    public void The_features_keep_their_declared_order()
    {
        Assert.Equal(new[]
        {
            "level info", "record", "score", "sound controller", "feedback", "level screens", "game bar", "progression",
            "tutorial hint", "end screens", "start screen", "ready moment", "pause screen", "settings screen", "fade", "camera",
            "planets", "bridges", "bullets", "ship", "power-ups", "economy", "event sounds",
        }, LevelSceneBuilder.Features.Select(f => f.Name));
    }

    [Theory]
    [InlineData("tutorial1.json", true, true)]
    [InlineData("level05.json", true, false)]
    [InlineData("level05.json", false, false)]
    public void A_level_scene_is_its_features_one_after_another(string file, bool keepsProgress, bool showsStartScreen)
    {
        var stepped = new GameTestWorld();
        var made = new List<(string feature, string root)>();
        var level = Read(file, keepsProgress, showsStartScreen);
        stepped.World.Scenes.LoadImmediate(level.File, (w, scene) =>
        {
            var build = new LevelBuild(w, level, stepped.Assets, stepped.Templates, 1f);
            foreach (var feature in LevelSceneBuilder.Features)
            {
                int before = scene.Roots.Count;
                feature.Build(build);
                for (int i = before; i < scene.Roots.Count; i++)
                    made.Add((feature.Name, scene.Roots[i].Name));
            }
        });

        var built = new GameTestWorld();
        built.Load(Read(file, keepsProgress, showsStartScreen));
        Assert.Equal(made.Select(m => m.root), RootNames(built.World));

        // Only a campaign scene keeps a record, only the first tutorial opens on the start screen.
        Assert.Equal(keepsProgress ? new[] { "Save Controller", "Stat Loader" } : Array.Empty<string>(), RootsOf("record"));
        Assert.Equal(showsStartScreen ? new[] { "Start Canvas" } : Array.Empty<string>(), RootsOf("start screen"));
        Assert.Equal(new[] { "Sound Events" }, RootsOf("event sounds"));

        IEnumerable<string> RootsOf(string feature) => made.Where(m => m.feature == feature).Select(m => m.root);
    }

    [Fact]
    public void The_record_comes_first_the_screens_before_the_level_and_the_event_sounds_last()
    {
        var g = new GameTestWorld();
        g.Load(Read("tutorial1.json", keepsProgress: true, showsStartScreen: true));
        var w = g.World;

        Assert.True(RootOf<SaveController>(w) < RootOf<StatLoader>(w));
        Assert.True(RootOf<StatLoader>(w) < RootOf<LevelTransition>(w));
        Assert.True(RootOf<LevelTransition>(w) < RootOf<GameStartCanvas>(w));
        Assert.True(RootOf<SceneFade>(w) < RootOf<Camera>(w));
        Assert.True(RootOf<PlanetHolder>(w) < RootOf<OrbitalMovement>(w));
        Assert.Equal(w.Scenes.ActiveScene.Roots.Count - 1, RootOf<SoundEvents>(w));
    }

    private static LevelData Read(string file, bool keepsProgress, bool showsStartScreen)
    {
        var level = LevelFileReader.Read(Path.Combine(ContentPaths.Levels, file), file);
        level.KeepsProgress = keepsProgress;
        level.ShowsStartScreen = showsStartScreen;
        return level;
    }

    private static List<string> RootNames(World world)
    {
        var names = new List<string>();
        foreach (var root in world.Scenes.ActiveScene.Roots)
            names.Add(root.Name);
        return names;
    }

    // The place among the scene's top-level objects of the first one holding a T.
    private static int RootOf<T>(World world) where T : class
    {
        var roots = world.Scenes.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponentInChildren<T>(includeInactive: true) is not null)
                return i;
        }
        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }
}
