using System.Collections;
using System.Numerics;
using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.SaveSystem;

namespace GameCore.Clicker;

/// <summary>
/// The escort fleet: the rockets in slot order, each kept (k + 1) × <see cref="space"/> orbit
/// positions behind the ship. Rebuilt from the save record's list of levels at the end of the first
/// frame, and written back into it whenever the save store saves.
/// </summary>
public sealed class RocketHolder : Component
{
    public int space = 3;
    /// <summary>Element L − 1 is the template of a level-L rocket.</summary>
    public ChildRocketMovement[] childRocketTemplates = Array.Empty<ChildRocketMovement>();
    public OrbitalMovement? playerMovement;
    public float baseBridgeSpeedMultiplier;
    /// <summary>The most rockets the fleet holds: as many as the new-rocket button sells. Their
    /// slots, (k + 1) × <see cref="space"/> behind the ship, must stay within one turn of the orbit.</summary>
    public int maxCount = 4;
    private bool _loaded;

    /// <summary>Bad saved levels named one by one in the log; past this, one line counts the rest.</summary>
    private const int MaxReportedLevels = 5;

    public List<ChildRocketMovement> Rockets { get; set; } = new();

    /// <summary>Raised when the fleet has been rebuilt, or grown or merged through <see cref="NotifyRocketsChanged"/>.</summary>
    public event Action? OnRocketsChanged;

    /// <summary>Called by whatever changed <see cref="Rockets"/>, so buttons that depend on the fleet refresh.</summary>
    public void NotifyRocketsChanged() => OnRocketsChanged?.Invoke();

    protected override void OnCreate() => playerMovement = World.FindObjectOfType<PlayerMono>()?.OrbitalMovement;

    protected override void OnStart() => StartRoutine(LoadRockets());

    protected override void OnActivate() => SaveManager.OnSave += SaveRockets;

    protected override void OnDeactivate() => SaveManager.OnSave -= SaveRockets;

    protected override void OnUpdate(float deltaTime) => ArrangePositions();

    private void ArrangePositions()
    {
        bool crossing = playerMovement is { PassingBridge: true };
        var rockets = Rockets;
        for (int k = 0; k < rockets.Count; k++)
        {
            var rocket = rockets[k];
            if (!rocket.IsAlive())
                continue;
            if (crossing)
            {
                rocket.ChangePosition(0);
                rocket.BridgeSpeedMultiplier = baseBridgeSpeedMultiplier + k;
            }
            else
            {
                rocket.ChangePosition((k + 1) * space);
                rocket.BridgeSpeedMultiplier = baseBridgeSpeedMultiplier;
            }
        }
    }

    /// <summary>Where a new rocket joins the fleet: at the last rocket, or (zero) at the ship.</summary>
    public Vector3 JoinPosition()
    {
        for (int i = Rockets.Count - 1; i >= 0; i--)
        {
            if (Rockets[i].IsAlive())
                return Rockets[i].Transform.Position;
        }
        return Vector3.Zero;
    }

    private IEnumerator LoadRockets()
    {
        if (playerMovement is not null)
            baseBridgeSpeedMultiplier = playerMovement.BridgeSpeedMultiplier;
        // By the end of the frame the ship has its planet and index, which the first rocket is placed by.
        yield return WaitForEndOfFrame.Instance;
        var levels = SaveManager.SavedData.childRockets;
        if (levels is not null)
        {
            int noTemplate = 0, overCapacity = 0;
            foreach (int level in levels)
            {
                if (level < 1 || level > childRocketTemplates.Length)
                {
                    // Kept out of the fleet (and so out of the next save): one bad entry must not stop the rest.
                    if (++noTemplate <= MaxReportedLevels)
                        World.Log.Warning($"Saved escort rocket level {level} has no template (1 to {childRocketTemplates.Length}); left out.");
                    continue;
                }
                if (Rockets.Count >= maxCount)
                {
                    overCapacity++;
                    continue;
                }
                var rocket = World.Instantiate(childRocketTemplates[level - 1]);
                rocket.Init(JoinPosition());
                Rockets.Add(rocket);
            }
            if (noTemplate > MaxReportedLevels)
                World.Log.Warning($"{noTemplate - MaxReportedLevels} more saved escort rockets have no template; left out.");
            if (overCapacity > 0)
                World.Log.Warning($"The saved fleet has {overCapacity} rocket(s) more than the {maxCount} it holds; the first {maxCount} came back, the rest are left out.");
        }
        _loaded = true;
        NotifyRocketsChanged();
    }

    /// <summary>Writes the fleet's levels, in slot order, into the save record.</summary>
    public void SaveRockets()
    {
        // A save before the fleet was rebuilt would wipe the saved fleet with an empty one.
        if (!_loaded)
            return;
        var levels = new List<int>(Rockets.Count);
        foreach (var rocket in Rockets)
        {
            if (rocket.IsAlive())
                levels.Add(rocket.Level);
        }
        SaveManager.SavedData.childRockets = levels;
    }
}
