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

    private void OnClick() => SceneFade.LeaveThen(World, Reload);
}
