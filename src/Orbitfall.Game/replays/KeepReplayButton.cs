using System.Numerics;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace GameCore.Replays;

/// <summary>
/// "Keep replay" under a level's end card: keeps the level's replay, which the library would
/// otherwise drop once fifty newer ones came, as "kept-…" beside the others.
/// </summary>
public sealed class KeepReplayButton : Component
{
    public const string Caption = "Keep replay";
    public const string KeptCaption = "Replay kept";
    public static readonly Vector2 Size = new(220f, 54f);

    public Button? button;
    public TextLabel? caption;

    /// <summary>The button, on <paramref name="parent"/> at <paramref name="position"/>.</summary>
    internal static KeepReplayButton Build(World world, Transform parent, Vector2 position)
    {
        var button = UIBuild.TextButton(world, parent, "Keep Replay Button", Caption, position, Size, UIBuild.Slate, 24f);
        var keep = button.SceneObject.AddComponent<KeepReplayButton>();
        keep.button = button;
        keep.caption = button.SceneObject.GetComponentInChildren<TextLabel>();
        return keep;
    }

    protected override void OnActivate()
    {
        if (button is not null)
            button.OnClick += Keep;
    }

    protected override void OnDeactivate()
    {
        if (button is not null)
            button.OnClick -= Keep;
    }

    private void Keep()
    {
        if (ReplayService.Library?.KeepLast() != true)
            return;
        if (caption is not null)
            caption.Text = KeptCaption;
        button!.Interactable = false;
    }
}
