using Orbitfall.Engine;

namespace Orbitfall.Desktop.Demo;

/// <summary>Runs an image's fill amount from empty to full, over and over.</summary>
internal sealed class DemoFillCycle : Component
{
    public Image? Target;
    public float Period = 3f;
    private float _t;

    protected override void OnUpdate(float deltaTime)
    {
        _t += deltaTime;
        if (_t >= Period)
            _t -= Period;
        if (Target.IsAlive())
            Target!.FillAmount = _t / Period;
    }
}
