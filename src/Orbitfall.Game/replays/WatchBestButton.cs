using GameCore.Records;
using Orbitfall.Engine;

namespace GameCore.Replays;

/// <summary>
/// "Watch best" on the level map: pressed, it asks which level ("Pick a level") and the cells with
/// a best run light up; the level pressed next has its best run shown (in a window of its own),
/// and pressing the button again asks nothing. Dimmed where no best run is kept, or nothing can show one.
/// </summary>
public sealed class WatchBestButton : Component
{
    public const string Caption = "Watch best";
    public const string PickCaption = "Pick a level";

    public Button? button;
    public TextLabel? caption;

    /// <summary>The map's cells, with the scene each plays.</summary>
    public readonly List<(string ScenePath, Button Cell)> cells = new();

    private readonly List<bool> _playable = new();

    /// <summary>Waiting for a level to be picked.</summary>
    public bool IsArmed { get; private set; }

    /// <summary>The best run's file for a scene, when one is kept and can be shown.</summary>
    public static string? BestOf(string scenePath)
    {
        if (ReplayService.Library is not { } library || ReplayService.Watch is null)
            return null;
        string path = library.BestPath(ReplayLibrary.KeyOf(scenePath));
        return File.Exists(path) ? path : null;
    }

    protected override void OnStart()
    {
        bool any = false;
        foreach (var (scene, _) in cells)
            any |= BestOf(scene) is not null;
        if (button is not null)
        {
            button.Interactable = any;
            button.OnClick += Toggle;
        }
    }

    private void Toggle()
    {
        IsArmed = !IsArmed;
        if (caption is not null)
            caption.Text = IsArmed ? PickCaption : Caption;
        if (IsArmed)
        {
            _playable.Clear();
            foreach (var (scene, cell) in cells)
            {
                _playable.Add(cell.Interactable);
                cell.Interactable = BestOf(scene) is not null;
            }
        }
        else
        {
            for (int i = 0; i < cells.Count && i < _playable.Count; i++)
                cells[i].Cell.Interactable = _playable[i];
        }
    }

    /// <summary>The map's cell was pressed while armed: its best run is shown. False when there is none.</summary>
    public bool Watch(string scenePath)
    {
        if (!IsArmed)
            return false;
        Toggle();
        if (BestOf(scenePath) is not { } file)
            return true;
        World.Log.Info($"replay: the best run of {RecordBook.LevelKey(scenePath)}");
        ReplayService.Watch?.Invoke(file);
        return true;
    }
}
