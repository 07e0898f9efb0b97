using Orbitfall.Engine;

namespace TarnwickGames.SaveSystem;

/// <summary>
/// Brings the save store up with the designer's defaults when it comes into being, and writes the
/// file when it is switched off (a scene is replaced) and when the application quits.
/// </summary>
public sealed class SaveController : Component
{
    /// <summary>The record a player starts with when there is no save file.</summary>
    public SavedData saveDefaults;

    protected override void OnCreate() => SaveManager.Init(saveDefaults);

    protected override void OnDeactivate() => SaveManager.SaveLocal();

    protected override void OnQuit() => SaveManager.SaveLocal();
}
