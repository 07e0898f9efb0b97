using Orbitfall.Engine;

namespace GameCore.Upgrades;

/// <summary>
/// A power-up: a button on the offer panel. A click closes the panel and applies the effect.
/// Templates of it are asked <see cref="IsUpgradeable"/> before they are offered.
/// </summary>
public abstract class UpgradeBase : Component
{
    public int dropChance = 50;
    protected UpgradePanelController? panelController;
    protected Button? button;
    private Action? _picked;

    /// <summary>The run this power-up plays in: its routine host and its events.</summary>
    protected GameRun Run => GameRun.Of(World);

    /// <summary>Weight in the random offer.</summary>
    public int DropChance => dropChance;

    protected override void OnCreate()
    {
        panelController = World.FindObjectOfType<UpgradePanelController>();
        button = GetComponent<Button>();
        // Made once: the button is shown again for every offer that draws it.
        _picked = Picked;
    }

    /// <summary>Whether the power-up may be offered now.</summary>
    public virtual bool IsUpgradeable() => true;

    /// <summary>Applies the effect.</summary>
    public abstract void UseUpgrade();

    protected virtual void OnClick()
    {
        panelController?.ClosePanel();
        UseUpgrade();
        Run.Events.RaiseUpgradeUsed(this);
    }

    // The offer waits behind the pause screen until the player resumes, however the press got there.
    private void Picked()
    {
        if (!PauseReasons.IsPauseScreenUp)
            OnClick();
    }

    protected override void OnActivate()
    {
        if (button is not null)
            button.OnClick += _picked;
    }

    protected override void OnDeactivate()
    {
        if (button is not null)
            button.OnClick -= _picked;
    }
}
