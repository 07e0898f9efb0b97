using GameCore.LevelGen;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.Records;

/// <summary>
/// The "Endless" or the "Daily orbit" entry of the level map: locked until
/// the first lap is done; once open, showing it starts proving the mode's first level, so that a
/// press finds it ready.
/// </summary>
[Requires(typeof(Button))]
public sealed class EndlessEntryButton : Component
{
    public bool daily;

    /// <summary>The caption's opacity while the entry is locked.</summary>
    public const float LockedAlpha = 0.4f;

    private Button? _button;
    private Action? _begin;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        _begin = Begin;
    }

    protected override void OnActivate()
    {
        if (_button is null)
            return;
        bool open = EndlessMode.IsUnlocked(World.Scenes.BuildList, LevelManager.UILevelIndex);
        _button.Interactable = open;
        // Locked reads as locked: the caption dimmed, as the map's locked cells are.
        if (_button.SceneObject.GetComponentInChildren<TextLabel>() is { } caption)
            caption.Color = caption.Color.WithAlpha(open ? 1f : LockedAlpha);
        _button.OnClick += _begin;
        if (open)
            EndlessMode.PrepareFirst();
    }

    protected override void OnDeactivate()
    {
        if (_button is not null)
            _button.OnClick -= _begin;
    }

    private void Begin()
    {
        if (World.FindObjectOfType<LevelMapScreen>() is { IsOpen: true } map)
            World.Destroy(map.SceneObject);
        EndlessMode.Begin(World, daily);
    }
}
