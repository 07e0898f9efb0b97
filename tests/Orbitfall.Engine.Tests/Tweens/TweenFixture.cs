using Orbitfall.Engine.Tests.Core;

namespace Orbitfall.Engine.Tests.Tweens;

/// <summary>A world with one scene object, stepped at 120 frames a second.</summary>
internal sealed class TweenFixture
{
    public const float Dt = 1f / 120f;

    public readonly World World;
    public readonly RecordingLog Log = new();
    public readonly SceneObject Obj;

    public TweenFixture()
    {
        World = new World { Log = Log };
        SceneObject obj = null!;
        World.Scenes.LoadImmediate("test", (w, s) => obj = w.CreateObject("mover"));
        Obj = obj;
    }

    public Transform Transform => Obj.Transform;
    public TweenManager Tweens => World.Tweens;

    public void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++)
            World.Step(dt);
    }
}

/// <summary>A float a tween writes to, counting the writes.</summary>
internal sealed class Probe
{
    public float Value;
    public int Writes;

    public float Get() => Value;

    public void Set(float v)
    {
        Value = v;
        Writes++;
    }
}

/// <summary>A component whose every-frame stage runs a test's action.</summary>
internal sealed class FrameHook : Component
{
    public Action? Update;
    protected internal override void OnUpdate(float deltaTime) => Update?.Invoke();
}
