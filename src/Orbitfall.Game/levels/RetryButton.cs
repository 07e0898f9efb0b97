using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.UI;

/// <summary>Reloads the current level once it has faded out, never behind the loading screen.</summary>
public sealed class RetryButton : Component
{
    public Button? retryButton;

    protected override void OnCreate() => retryButton = GetComponent<Button>();

    protected override void OnActivate()
    {
        if (retryButton is not null)
            retryButton.OnClick += OnClick;
    }

    protected override void OnDeactivate()
    {
        if (retryButton is not null)
            retryButton.OnClick -= OnClick;
    }

    private static readonly Action Reload = () => LevelManager.LoadScene(null);

    // A level of endless mode is tried again as itself, never as the campaign's.
    private void OnClick() =>
        SceneFade.LeaveThen(World, GameCore.LevelGen.EndlessMode.IsModeScene(World.Scenes.ActiveScene.Path) ? () => GameCore.LevelGen.EndlessMode.LoadLevel(World) : Reload);
}
