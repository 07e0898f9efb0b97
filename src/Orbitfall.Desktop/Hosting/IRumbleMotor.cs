namespace Orbitfall.Desktop;

/// <summary>The gamepad's rumble, behind an interface so the timing can be checked without a pad.</summary>
internal interface IRumbleMotor
{
    bool IsConnected { get; }
    void Set(float low, float high);
}
