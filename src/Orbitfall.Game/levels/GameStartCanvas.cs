using Orbitfall.Engine;

namespace GameCore.UI;

/// <summary>
/// The start screen: the level waits behind it, frozen, until its button is pressed; then the level
/// starts (again) and the screen goes.
/// </summary>
public sealed class GameStartCanvas : Component
{
    public Button? gameStartButton;
    public Canvas? canvas;

    protected override void OnActivate()
    {
        if (gameStartButton is not null)
            gameStartButton.OnClick += StartGame;
    }

    protected override void OnDeactivate()
    {
        if (gameStartButton is not null)
            gameStartButton.OnClick -= StartGame;
    }

    // The level screens launch the level before their first frame, which runs before this one
    // (they are made first); the start screen's reason then keeps play still behind it.
    protected override void OnStart()
    {
        if (canvas is { IsActiveAndEnabled: true })
            PauseReasons.Set(PauseReason.StartScreen);
    }

    // Starting the level lets go of the start screen's reason with the rest of the level's.
    private void StartGame()
    {
        GameManager.LevelStart();
        if (canvas is not null)
            canvas.Enabled = false;
    }
}
