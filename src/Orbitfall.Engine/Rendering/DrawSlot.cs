namespace Orbitfall.Engine;

/// <summary>
/// A drawable's place in its draw list: its sorting order and whether it is in the list. Drawables
/// join on activation and leave on deactivation; a copy starts outside the list.
/// </summary>
internal struct DrawSlot<T> where T : Component
{
    private int _order;
    private bool _registered;

    public readonly int Order => _order;

    public void SetOrder(T owner, DrawList<T> list, int value)
    {
        if (_order == value)
            return;
        _order = value;
        if (_registered)
            list.Reorder(owner, value);
    }

    public void Join(T owner, DrawList<T> list)
    {
        if (_registered)
            return;
        list.Add(owner, _order);
        _registered = true;
    }

    public void Leave(T owner, DrawList<T> list)
    {
        if (!_registered)
            return;
        list.Remove(owner);
        _registered = false;
    }

    /// <summary>For a fresh copy, whose field copy claims a registration it does not have.</summary>
    public void Forget() => _registered = false;
}
