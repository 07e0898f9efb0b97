using System.Numerics;
using GameCore.Settings;
using Orbitfall.Engine;

namespace GameCore.Feedback;

/// <summary>Shakes the camera without pause while asked to, and puts it back exactly where it rested. Never with reduced motion.</summary>
public sealed class CameraShaker : Component
{
    public float strength = 0.75f;
    public float duration = 0.1f;
    private Transform? camNode;
    private Vector3 startPos;

    public bool IsShaking => camNode is not null && World.Tweens.IsTweening(camNode);

    protected override void OnStart()
    {
        camNode = Transform;
        startPos = camNode.Position;
    }

    public void Shake()
    {
        if (GameSettings.ReducedMotion)
        {
            StopShaking();
            return;
        }
        if (camNode is null || World.Tweens.IsTweening(camNode))
            return;
        // The playfield is the x-y plane, so the shake stays in it.
        camNode.ShakePosition(duration, new Vector3(strength, strength, 0f), vibrato: 1, randomness: 90f, snapping: false, fadeOut: true)
            .SetLoops(-1, LoopType.Yoyo);
    }

    public void StopShaking()
    {
        if (camNode is null || !World.Tweens.IsTweening(camNode))
            return;
        World.Tweens.Kill(camNode);
        camNode.Position = startPos;
    }
}
