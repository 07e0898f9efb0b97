using Orbitfall.Engine;

namespace TarnwickGames.LevelSystem;

/// <summary>
/// Sits in the first scene and outlives every later load: starts the level sequence and loads the
/// saved level before its first frame. It also carries the loading screen.
/// </summary>
public sealed class LevelLoader : Component
{
    public bool useLoadingScreen;

    /// <summary>The loading screen, shown while a level loads. Keep it under the loader's object so it survives loads too.</summary>
    public SceneObject? loaderCanvas;

    /// <summary>The progress bar on the loading screen.</summary>
    public Image? bar;

    public bool UseLoadingScreen => useLoadingScreen;
    public SceneObject? LoaderCanvas => loaderCanvas;
    public Image? Bar => bar;

    protected override void OnCreate()
    {
        World.KeepAcrossLoads(SceneObject);
        LevelManager.Init();
    }

    protected override void OnStart() => LevelManager.LoadScene(useLoadingScreen ? this : null);
}
