using System.Numerics;
using Orbitfall.Engine;
using TarnwickGames.Economy;

namespace GameCore.Clicker;

/// <summary>
/// Merges two escort rockets of one level into one of the next, for coins. The earliest rocket
/// with a partner of its level is kept in place; its earliest partner flies into it, and the
/// next-level rocket takes the first one's slot.
/// </summary>
public sealed class MergeButton : UIPurchasableBase
{
    public const string Key = "MergeButton";
    public const int BasePrice = 50;
    public const float PriceIncrease = 50f;
    public const float FlySeconds = 0.25f;

    private RocketHolder? rocketHolder;
    // Rockets of merges still under way: not offered again, so a second press cannot pay for the same pair.
    private readonly List<ChildRocketMovement> _merging = new();

    /// <summary>Raised when a merge completes, with the level of the two rockets merged.</summary>
    public event Action<int>? OnMerge;

    protected override string SaveKey => Key;

    protected override EconomyData CreateEconomyData() => new LinearEconomyData(BasePrice, PriceIncrease);

    protected override void OnCreate()
    {
        rocketHolder = World.FindObjectOfType<RocketHolder>();
        base.OnCreate();
    }

    // A pair appearing or going away changes what the button offers, not only the balance.
    protected override void OnActivate()
    {
        base.OnActivate();
        if (rocketHolder is not null)
            rocketHolder.OnRocketsChanged += UpdateInteractable;
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (rocketHolder is not null)
            rocketHolder.OnRocketsChanged -= UpdateInteractable;
    }

    protected override bool CanPurchaseOverride() => IsMergeable();

    protected override void OnPurchase() => Merge();

    private bool IsMergeable() => FindPair(out _, out _);

    /// <summary>The earliest rocket with a partner of its level (highest levels never merge) and its earliest partner.</summary>
    private bool FindPair(out int first, out int partner)
    {
        first = partner = -1;
        if (rocketHolder is null)
            return false;
        var rockets = rocketHolder.Rockets;
        for (int i = 0; i < rockets.Count; i++)
        {
            var a = rockets[i];
            if (!Available(a) || !a.NextLevelRocket.IsAlive())
                continue;
            for (int j = 0; j < rockets.Count; j++)
            {
                if (j != i && Available(rockets[j]) && rockets[j].Level == a.Level)
                {
                    first = i;
                    partner = j;
                    return true;
                }
            }
        }
        return false;
    }

    private bool Available(ChildRocketMovement rocket) => rocket.IsAlive() && !_merging.Contains(rocket);

    private void Merge()
    {
        if (rocketHolder is null || rocketHolder.Rockets.Count < 2 || !FindPair(out int i, out int j))
            return;
        var kept = rocketHolder.Rockets[i];
        var flying = rocketHolder.Rockets[j];
        _merging.Add(kept);
        _merging.Add(flying);
        var target = kept.Transform.Position;
        flying.Transform.TweenPosition(target, FlySeconds)
            .SetLink(kept.SceneObject)
            .OnUpdate(() => Face(flying.Transform, kept.Transform.Position))
            .OnComplete(() => CompleteMerge(kept, flying));
    }

    private void CompleteMerge(ChildRocketMovement kept, ChildRocketMovement flying)
    {
        _merging.Remove(kept);
        _merging.Remove(flying);
        var rockets = rocketHolder!.Rockets;
        // Its slot now, which another merge finishing first may have moved up.
        int slot = rockets.IndexOf(kept);
        var position = kept.Transform.Position;
        var rotation = kept.Transform.Rotation;
        rockets.Remove(kept);
        World.Destroy(kept.SceneObject);
        rockets.Remove(flying);
        World.Destroy(flying.SceneObject);

        var merged = World.Instantiate(kept.NextLevelRocket!);
        rockets.Insert(Math.Clamp(slot, 0, rockets.Count), merged);
        merged.Init(position);
        merged.Transform.Rotation = rotation;
        rocketHolder.NotifyRocketsChanged();
        OnMerge?.Invoke(kept.Level);
        SaveProgress();
    }

    // The way movement turns a ship: its path runs along the side of its local up.
    private static void Face(Transform transform, Vector3 target)
    {
        var d = target - transform.Position;
        var side = new Vector3(d.Y, -d.X, 0f);
        float length = side.Length();
        if (length < 0.00001f)
            return;
        transform.Rotation = QuaternionUtil.LookRotation(Vector3.UnitZ, side / length);
    }
}
