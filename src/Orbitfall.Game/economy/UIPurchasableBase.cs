using System.Globalization;
using System.Text;
using Orbitfall.Engine;
using TarnwickGames.Economy;
using TarnwickGames.SaveSystem;

namespace GameCore.Clicker;

/// <summary>
/// A button that sells one thing for coins. It owns the price rule, keeps the rule's purchase count
/// in the preference store under <see cref="SaveKey"/> (never reset, so prices keep rising), checks
/// that the player can pay, takes the coins and hands the purchase to <see cref="OnPurchase"/>.
/// </summary>
public abstract class UIPurchasableBase : Component
{
    public const string MissingCoinManagerError = "Couldn't find coin manager in scene";

    public Button? button;
    public TextLabel? priceText;

    /// <summary>The burst and the flying price a purchase shows; none on a button without them.</summary>
    public PurchaseBurst? burst;
    /// <summary>Keep the button's enabled state and the price label up to date with the balance.</summary>
    public bool handleInteractable;
    protected CoinManager? _coinManager;
    protected EconomyData? _economyData;
    private readonly StringBuilder _priceDigits = new(12);

    /// <summary>The preference-store key of the purchase count; one per kind of button.</summary>
    protected abstract string SaveKey { get; }

    protected abstract void OnPurchase();

    protected abstract EconomyData CreateEconomyData();

    /// <summary>The price of the next purchase.</summary>
    public int Price => _economyData?.GetPrice() ?? 0;

    protected override void OnCreate()
    {
        _coinManager = World.FindObjectOfType<CoinManager>();
        LoadEconomyData();
    }

    protected override void OnStart()
    {
        if (_coinManager is null)
            World.Log.Error(MissingCoinManagerError);
        UpdateInteractable();
    }

    /// <summary>A further condition for buying, asked only once the balance covers the price.</summary>
    protected virtual bool CanPurchaseOverride() => true;

    protected override void OnActivate()
    {
        if (button is not null)
            button.OnClick += Purchase;
        if (handleInteractable && _coinManager is not null)
        {
            _coinManager.OnMoneyTaken += UpdateInteractable;
            _coinManager.OnMoneySpend += UpdateInteractable;
        }
    }

    protected override void OnDeactivate()
    {
        if (button is not null)
            button.OnClick -= Purchase;
        if (handleInteractable && _coinManager is not null)
        {
            _coinManager.OnMoneyTaken -= UpdateInteractable;
            _coinManager.OnMoneySpend -= UpdateInteractable;
        }
    }

    private void LoadEconomyData()
    {
        _economyData = CreateEconomyData();
        _economyData.PurchaseCount = World.Preferences?.GetInt(SaveKey) ?? 0;
    }

    private void SaveEconomyData() => World.Preferences?.SetInt(SaveKey, _economyData!.PurchaseCount);

    /// <summary>Refreshes the enabled state and the price label (when handled).</summary>
    protected void UpdateInteractable()
    {
        if (!handleInteractable)
            return;
        if (button is not null)
            button.Interactable = CanPurchase();
        if (priceText is not null)
        {
            _priceDigits.Clear();
            _priceDigits.Append(Price);
            priceText.TextBuilder = _priceDigits;
        }
    }

    private bool CanPurchase()
    {
        // Without a wallet nothing can be paid for.
        if (_coinManager is null || _economyData is null)
            return false;
        if (_coinManager.TotalCoins < _economyData.GetPrice())
            return false;
        return CanPurchaseOverride();
    }

    private void Purchase()
    {
        // Nothing is bought behind the pause screen, however the press got there.
        if (PauseReasons.IsPauseScreenUp || !CanPurchase())
            return;
        // The wallet raises its spend event in here, so buttons refresh while this count is still the old one.
        int paid = _economyData!.GetPrice();
        if (!_coinManager!.SpendCoin(paid))
            return;
        burst?.Play(paid);
        OnPurchase();
        _economyData.IncreasePurchasedCount();
        SaveEconomyData();
        // The refresh during the spend saw the old count: show the new price and state now, not at the next hit.
        UpdateInteractable();
        SaveProgress();
    }

    /// <summary>
    /// Writes the wallet, the purchase counts and the save record at once. Otherwise the record is
    /// written only when the scene ends and the coins a second later: a crash in between would keep
    /// the coins spent and lose what they bought (or the other way round). A purchase that finishes
    /// later (a merge) calls it again when it is done.
    /// </summary>
    protected void SaveProgress()
    {
        World.Preferences?.Flush();
        if (SaveManager.IsInitialized)
            SaveManager.SaveLocal();
    }
}
