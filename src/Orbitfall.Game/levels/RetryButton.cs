using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.UI;

/// <summary>Reloads the current level at once, never behind the loading screen.</summary>
public sealed class RetryButton : Component
{
    public Button? retryButton;

    protected internal override void OnCreate() => retryButton = GetComponent<Button>();

    protected internal override void OnActivate()
    {
        if (retryButton is not null)
            retryButton.OnClick += OnClick;
    }

    protected internal override void OnDeactivate()
    {
        if (retryButton is not null)
            retryButton.OnClick -= OnClick;
    }

    private void OnClick() => LevelManager.LoadScene(null);
}
