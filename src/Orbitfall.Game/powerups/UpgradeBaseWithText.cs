using System.Globalization;
using Orbitfall.Engine;

namespace GameCore.Upgrades;

/// <summary>A power-up that raises a ship stat for good and shows the value before and after.</summary>
public abstract class UpgradeBaseWithText : UpgradeBase
{
    public float maxAmount = 10f;
    public TextLabel? fromText;
    public TextLabel? toText;
    protected internal float amount;

    /// <summary>The current value of the stat this power-up raises.</summary>
    protected abstract float fromValue { get; }

    /// <summary>Offered only while the stat is below <see cref="maxAmount"/>, even if the increase passes it.</summary>
    public override bool IsUpgradeable() => fromValue < maxAmount;

    private bool _shown;
    private float _shownFrom;

    protected override void OnActivate()
    {
        base.OnActivate();
        if (!fromText.IsAlive())
            return;
        float from = fromValue;
        // The button comes back for later offers: new strings only when the stat has moved.
        if (_shown && from.Equals(_shownFrom))
            return;
        _shown = true;
        _shownFrom = from;
        fromText!.Text = from.ToString(CultureInfo.CurrentCulture);
        if (toText.IsAlive())
            toText!.Text = (from + amount).ToString(CultureInfo.CurrentCulture);
    }
}
