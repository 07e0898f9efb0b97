using Orbitfall.Engine;

namespace GameCore.Feedback;

/// <summary>Shrinks the ship to nothing over a second when the level is half-failed.</summary>
public sealed class PlayerDisappearBehaviour : Component
{
    protected override void OnActivate() => GameManager.OnLevelSemiFail += Disappear;
    protected override void OnDeactivate() => GameManager.OnLevelSemiFail -= Disappear;

    private void Disappear() => Transform.TweenScale(0f, 1f);
}
