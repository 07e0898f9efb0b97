using System.Numerics;
using GameCore.Settings;
using Orbitfall.Engine;

namespace GameCore.Feedback;

/// <summary>A jitter switched on and off by the space key, independent of play.</summary>
public sealed class CPICameraShaker : Component
{
    public float magnitude = 1f;
    private bool shake;
    private Vector3 originalPosition;

    public bool IsShaking => shake;

    protected override void OnStart() => originalPosition = Transform.Position;

    protected override void OnUpdate(float deltaTime)
    {
        if (World.Input.SpacePressed)
            shake = !shake;
        if (!shake || GameSettings.ReducedMotion)
            return;
        var rng = World.Random;
        float u = rng.Range(-1f, 1f);
        float v = rng.Range(-1f, 1f);
        Transform.LocalPosition = new Vector3(u * magnitude, v * magnitude, originalPosition.Z);
    }
}
