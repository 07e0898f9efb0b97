namespace Orbitfall.Desktop;

/// <summary>The gamepad's rumble, behind an interface so the timing can be checked without a pad.</summary>
internal interface IRumbleMotor
{
    bool IsConnected { get; }

    /// <summary>A pad is connected and has a motor to rumble.</summary>
    bool HasRumble => IsConnected;
    void Set(float low, float high);
}
