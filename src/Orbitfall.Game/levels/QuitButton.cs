using Orbitfall.Engine;

namespace GameCore.UI;

/// <summary>Ends the game, as closing its window does: the host writes the save, then closes.</summary>
public sealed class QuitButton : ScreenButton
{
    public const string Caption = "Quit";

    protected override void Pressed() => World.RequestQuit();
}
