using System.Globalization;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.UI;

/// <summary>The level label: "Level " and the number the player sees, rewritten whenever a level starts.</summary>
public sealed class LevelIndicator : Component
{
    public TextLabel? textMesh;

    protected override void OnActivate() => GameManager.OnLevelStart += ChangeText;

    protected override void OnDeactivate() => GameManager.OnLevelStart -= ChangeText;

    private void ChangeText()
    {
        if (textMesh is not null)
            textMesh.Text = "Level " + LevelManager.UILevelIndex.ToString(CultureInfo.InvariantCulture);
    }
}
