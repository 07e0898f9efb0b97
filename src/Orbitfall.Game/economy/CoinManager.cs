using Orbitfall.Engine;

namespace GameCore.Clicker;

/// <summary>
/// The wallet. The balance lives in the preference store under <see cref="CoinKey"/>, so it outlives
/// scenes and restarts; every change writes it back at once (the store batches the file write).
/// </summary>
public sealed class CoinManager : Component
{
    public const string CoinKey = "coin";

    private int totalCoins;

    public event Action? OnMoneyTaken;
    public event Action? OnMoneySpend;

    public int TotalCoins => totalCoins;

    protected internal override void OnCreate() => totalCoins = LoadCoin();

    public void TakeCoin(int amount)
    {
        totalCoins += amount;
        OnMoneyTaken?.Invoke();
        SaveCoin();
    }

    /// <summary>Takes <paramref name="amount"/> if the balance covers it; otherwise changes nothing.</summary>
    public bool SpendCoin(int amount)
    {
        if (totalCoins < amount)
            return false;
        totalCoins -= amount;
        OnMoneySpend?.Invoke();
        SaveCoin();
        return true;
    }

    // Designer aids for trying prices out; nothing in play calls them.
    private void GodModeTakeCoin(int amount)
    {
        totalCoins += amount;
        SaveCoin();
        OnMoneyTaken?.Invoke();
    }

    private void GodModeSpendCoin(int amount)
    {
        totalCoins -= amount;
        OnMoneySpend?.Invoke();
        SaveCoin();
    }

    private int LoadCoin() => World.Preferences?.GetInt(CoinKey) ?? 0;

    private void SaveCoin() => World.Preferences?.SetInt(CoinKey, totalCoins);
}
