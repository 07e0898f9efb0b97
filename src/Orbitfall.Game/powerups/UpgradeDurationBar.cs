using Orbitfall.Engine;

namespace GameCore.Upgrades;

/// <summary>One duration bar: the power-up's icon and a fill that runs down with its time left.</summary>
public sealed class UpgradeDurationBar : Component
{
    public const float FillSeconds = 0.5f;

    public Image? fillImage;
    public Image? visual;

    // Made once per bar: the bar starts a tween every physics step while it runs.
    private Func<float>? _getFill;
    private Action<float>? _setFill;
    private Action? _onFillDone;

    /// <summary>Whether the fill shows some but not all of the time.</summary>
    public bool IsRunning => fillImage is not null && fillImage.FillAmount > 0f && fillImage.FillAmount < 1f;

    protected override void OnCreate()
    {
        _getFill = () => fillImage!.FillAmount;
        _setFill = v => fillImage!.FillAmount = v;
        _onFillDone = OnFillDone;
    }

    /// <summary>
    /// Shows <paramref name="sprite"/> and eases the fill towards <paramref name="fillAmount"/>;
    /// earlier tweens go on, each new one starts from what is shown now. The bar switches itself
    /// off when a tween ends with the fill at 0.
    /// </summary>
    public void SetFillAmount(float fillAmount, Sprite? sprite)
    {
        if (visual is not null)
            visual.Sprite = sprite;
        if (fillImage is null)
            return;
        World.Tweens.To(_getFill!, _setFill!, Math.Clamp(fillAmount, 0f, 1f), FillSeconds)
            .SetTarget(fillImage)
            .SetLink(SceneObject)
            .OnComplete(_onFillDone);
    }

    private void OnFillDone()
    {
        if (fillImage is not null && fillImage.FillAmount <= 0f && SceneObject.IsAlive())
            SceneObject.SetActive(false);
    }
}
