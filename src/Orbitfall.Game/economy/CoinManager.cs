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

    protected override void OnCreate() => totalCoins = LoadCoin();

    public void TakeCoin(int amount)
    {
        totalCoins = Add(totalCoins, amount);
        OnMoneyTaken?.Invoke();
        SaveCoin();
    }

    /// <summary>Takes <paramref name="amount"/> if the balance covers it; otherwise changes nothing.</summary>
    public bool SpendCoin(int amount)
    {
        if (totalCoins < amount)
            return false;
        totalCoins = Add(totalCoins, -(long)amount);
        OnMoneySpend?.Invoke();
        SaveCoin();
        return true;
    }

    // Designer aids for trying prices out; nothing in play calls them.
    private void GodModeTakeCoin(int amount)
    {
        totalCoins = Add(totalCoins, amount);
        SaveCoin();
        OnMoneyTaken?.Invoke();
    }

    private void GodModeSpendCoin(int amount)
    {
        totalCoins = Add(totalCoins, -(long)amount);
        OnMoneySpend?.Invoke();
        SaveCoin();
    }

    /// <summary>The balance plus <paramref name="amount"/>, held at the ends of the integer range
    /// instead of wrapping: a rich player stays rich.</summary>
    public static int Add(int balance, long amount) => (int)Math.Clamp(balance + amount, int.MinValue, int.MaxValue);

    // A balance below zero can only come from a hand-edited file; the wallet never spends below it.
    private int LoadCoin()
    {
        int coins = World.Preferences?.GetInt(CoinKey) ?? 0;
        if (coins >= 0)
            return coins;
        World.Log.Warning($"The saved coin balance {coins} is below zero; taken as 0.");
        return 0;
    }

    private void SaveCoin() => World.Preferences?.SetInt(CoinKey, totalCoins);
}
