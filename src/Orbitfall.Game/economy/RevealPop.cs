using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.Clicker;

/// <summary>
/// Plays a panel's reveal when its animator's trigger is set: the panel pops in, stays a while and
/// shrinks away, switching itself off, so it never hangs over the play.
/// </summary>
[Requires(typeof(Animator))]
public sealed class RevealPop : Component
{
    public string trigger = MergeUI.animate;
    public float popSeconds = 0.35f;
    public float holdSeconds = 2.5f;
    public float hideSeconds = 0.25f;
    private Animator? _animator;
    private Action<string>? _onTrigger;
    private Action? _hidden;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        _onTrigger = OnTrigger;
        _hidden = () => SceneObject.SetActive(false);
    }

    protected override void OnActivate()
    {
        if (_animator is not null)
            _animator.TriggerSet += _onTrigger;
    }

    protected override void OnDeactivate()
    {
        if (_animator is not null)
            _animator.TriggerSet -= _onTrigger;
        World.Tweens.Kill(Transform);
    }

    private void OnTrigger(string name)
    {
        if (name != trigger)
            return;
        _animator!.ConsumeTrigger(name);
        World.Tweens.Kill(Transform);
        // Interface time, like the other screens' animations: a slowed game does not slow the reveal.
        Transform.TweenScale(1f, popSeconds).From(Vector3.Zero).SetEase(Ease.OutCubic).SetUnscaled();
        Transform.TweenScale(0f, hideSeconds).SetDelay(popSeconds + holdSeconds).SetEase(Ease.InOutQuad).OnComplete(_hidden).SetUnscaled();
    }
}
