using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Demo;

/// <summary>Moves its object round a circle, facing along its path.</summary>
internal sealed class DemoOrbiter : Component
{
    public Vector3 Centre;
    public float Radius = 1f;

    /// <summary>Radians per second; positive is counter-clockwise.</summary>
    public float AngularSpeed = 1f;

    public float Angle;

    protected override void OnStart() => Place();

    protected override void OnUpdate(float deltaTime)
    {
        Angle += AngularSpeed * deltaTime;
        if (Angle > MathF.Tau)
            Angle -= MathF.Tau;
        else if (Angle < 0f)
            Angle += MathF.Tau;
        Place();
    }

    private void Place()
    {
        var offset = new Vector3(MathF.Cos(Angle), MathF.Sin(Angle), 0f) * Radius;
        Transform.Position = Centre + offset;
        float heading = Angle + (AngularSpeed >= 0f ? MathF.PI / 2f : -MathF.PI / 2f);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, heading);
    }
}
