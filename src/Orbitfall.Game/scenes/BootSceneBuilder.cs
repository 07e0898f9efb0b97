using System.Numerics;
using GameCore.Tuning;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;
using TarnwickGames.SaveSystem;

namespace GameCore.Scenes;

/// <summary>
/// Builds the first scene of the build: the save controller first, so the record is there when the
/// level loader, made next, reads the level position from it; the loader keeps itself and its
/// loading screen (title and progress bar) across every later load. The boot scene stays black: the
/// first level fades in out of it, and the loading screen shows only when that load takes long.
/// </summary>
public static class BootSceneBuilder
{
    public const int LoadingCanvasOrder = 100;
    public const string Title = "Orbitfall";

    public static void Build(World world)
    {
        world.CreateObject("Save Controller").AddComponent<SaveController>().saveDefaults = GameDefaults.NewPlayerSave();

        var loaderObject = world.CreateObject("Level Loader");
        var loader = loaderObject.AddComponent<LevelLoader>();
        loader.useLoadingScreen = true;

        var canvas = UIBuild.Canvas(world, "Loading Screen", LoadingCanvasOrder, loaderObject.Transform);
        var root = canvas.Transform;
        // Opaque and blocking: nothing of the outgoing level shows or takes a press while it loads.
        var backdrop = UIBuild.Fill(world, root, "Backdrop");
        UIBuild.Image(backdrop.SceneObject, null, Color4.FromRgb(0x070B1A), blocksPointer: true);
        UIBuild.Label(world, root, "Title", Title, UIBuild.Centre, new Vector2(0f, 110f), new Vector2(500f, 100f), 84f, UIBuild.Gold);

        var barSize = new Vector2(360f, 26f);
        var track = UIBuild.Rect(world, root, "Bar Track", UIBuild.Centre, new Vector2(0f, -70f), barSize);
        UIBuild.Image(track.SceneObject, SpriteNames.Bar, Color4.FromRgb(0x1E2846), blocksPointer: false);
        var fill = UIBuild.Rect(world, root, "Bar", UIBuild.Centre, new Vector2(0f, -70f), barSize);
        var bar = UIBuild.Image(fill.SceneObject, SpriteNames.Bar, Color4.FromRgb(0x5BD1FF), blocksPointer: false);
        bar.FillMethod = ImageFillMethod.Horizontal;
        bar.FillAmount = 0f;

        canvas.SceneObject.SetActive(false);
        loader.loaderCanvas = canvas.SceneObject;
        loader.bar = bar;

        LevelScreensBuilder.BuildFade(world, startsBlack: true, fadesIn: false);
    }
}
