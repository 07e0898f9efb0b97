using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.Feedback;

/// <summary>Gives an animated object a random playback speed when it starts, so copies do not move in step.</summary>
[Requires(typeof(Animator))]
public sealed class AnimationRandomizer : Component
{
    public Vector2 randomSpeed = new(0.75f, 1f);
    private Animator? animator;

    protected override void OnCreate() => animator = GetComponent<Animator>();

    protected override void OnStart()
    {
        if (animator is not null)
            animator.Speed = World.Random.Range(randomSpeed.X, randomSpeed.Y);
    }
}
