/*
 * Sells escort rockets for coins: the base class checks the balance and takes the coins, then
 * OnPurchase adds the rocket to the shared RocketHolder, whose change event refreshes the button
 * when a merge frees a slot.
 */
using TarnwickGames.Economy;

namespace GameCore.Clicker;

/// <summary>Buys an escort rocket, up to <see cref="maxCount"/> in the fleet.</summary>
public sealed class NewRocketButton : UIPurchasableBase
{
    public const string Key = "NewRocketButton";
    public const int BasePrice = 50;
    public const float PriceIncrease = 50f;

    public ChildRocketMovement? childRocket;
    /// <summary>
    /// Keep in step with the holder's own maxCount, past which saved rockets are left out on
    /// loading.
    /// </summary>
    public int maxCount = 4;
    private RocketHolder? rocketHolder;

    protected override string SaveKey => Key;

    /// <summary>
    /// Before rounding, the third rocket costs 50 × 2 + 50 = 150; merging rockets away does not
    /// lower the count.
    /// </summary>
    protected override EconomyData CreateEconomyData() => new LinearEconomyData(BasePrice, PriceIncrease);

    protected override void OnCreate()
    {
        base.OnCreate();
        rocketHolder = World.FindObjectOfType<RocketHolder>();
    }

    // The fleet filling up or shrinking changes what the button offers, not only the balance.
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

    protected override bool CanPurchaseOverride() =>
        rocketHolder is not null && childRocket is not null && rocketHolder.Rockets.Count < maxCount;

    protected override void OnPurchase()
    {
        if (rocketHolder is null || childRocket is null || rocketHolder.Rockets.Count >= maxCount)
            return;
        var rocket = World.Instantiate(childRocket);
        // Placed before joining the list, or JoinPosition would return this rocket's own position.
        rocket.Init(rocketHolder.JoinPosition());
        rocketHolder.Rockets.Add(rocket);
        rocketHolder.NotifyRocketsChanged();
    }
}
