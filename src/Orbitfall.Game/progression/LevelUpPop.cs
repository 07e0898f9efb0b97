using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.Progression;

/// <summary>A short pop of the experience bar at every level-up, so a level-up shows on its own.</summary>
public sealed class LevelUpPop : Component
{
    public const float PopSeconds = 0.35f;

    public Transform? target;
    public float popScale = 1.25f;
    private LevelUser? _levelUser;

    protected override void OnCreate() => _levelUser = World.FindObjectOfType<LevelUser>();

    protected override void OnActivate()
    {
        if (_levelUser is not null)
            _levelUser.OnLevelUp += Pop;
    }

    protected override void OnDeactivate()
    {
        if (_levelUser is not null)
            _levelUser.OnLevelUp -= Pop;
    }

    // Unscaled: a level-up soon pauses play for the power-up offer, and the pop should still settle.
    private void Pop()
    {
        if (!target.IsAlive())
            return;
        World.Tweens.Kill(target);
        target!.TweenLocalScale(Vector3.One, PopSeconds)
            .From(new Vector3(popScale, popScale, 1f))
            .SetEase(Ease.OutBack)
            .SetUnscaled();
    }
}
