using System.Globalization;
using System.Text;
using Orbitfall.Engine;

namespace GameCore.Clicker;

/// <summary>Shows the wallet's balance as a plain integer, refreshed on every change.</summary>
public sealed class CoinText : Component
{
    public TextLabel? coinText;
    private CoinManager? _coinManager;
    // Rewritten on every hit: a builder spares a new string each time.
    private readonly StringBuilder _digits = new(12);

    protected override void OnCreate() => _coinManager = World.FindObjectOfType<CoinManager>();

    protected override void OnStart() => ChangeText();

    protected override void OnActivate()
    {
        if (_coinManager is null)
            return;
        _coinManager.OnMoneyTaken += ChangeText;
        _coinManager.OnMoneySpend += ChangeText;
    }

    protected override void OnDeactivate()
    {
        if (_coinManager is null)
            return;
        _coinManager.OnMoneyTaken -= ChangeText;
        _coinManager.OnMoneySpend -= ChangeText;
    }

    private void ChangeText()
    {
        if (coinText is null || _coinManager is null)
            return;
        _digits.Clear();
        _digits.Append(_coinManager.TotalCoins);
        coinText.TextBuilder = _digits;
    }
}
