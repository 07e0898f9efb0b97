/*
 * Credits the wallet found at creation with a fixed amount per hit event, listening only between
 * activation and deactivation.
 */
using Orbitfall.Engine;
using TarnwickGames.Events;

namespace GameCore.Clicker;

/// <summary>Pays <see cref="coinPerShot"/> for every hit on the hit channel, whoever fired it.</summary>
public sealed class CoinUser : Component
{
    public OnShotEvent? _onShotEvent;
    public int coinPerShot;
    private CoinManager? _coinManager;
    private Action<OnShotEventArgs>? _listener;

    protected override void OnCreate()
    {
        _coinManager = World.FindObjectOfType<CoinManager>();
        // Kept in a field so that adding and removing pass the same delegate.
        _listener = TakeCoin;
    }

    protected override void OnActivate() => _onShotEvent?.AddListener(_listener!);

    protected override void OnDeactivate() => _onShotEvent?.RemoveListener(_listener!);

    /// <summary>
    /// Ignores the event's arguments; without a wallet the hit pays nothing.
    /// </summary>
    private void TakeCoin(OnShotEventArgs args) => _coinManager?.TakeCoin(coinPerShot);
}
