using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Orbitfall.Desktop;

/// <summary>The first gamepad's motors through SDL.</summary>
internal sealed class GamePadRumbleMotor : IRumbleMotor
{
    public bool IsConnected => GamePad.GetCapabilities(PlayerIndex.One).IsConnected;

    public bool HasRumble => GamePad.GetCapabilities(PlayerIndex.One) is { IsConnected: true } c
        && (c.HasLeftVibrationMotor || c.HasRightVibrationMotor);

    // SetVibration's result is not trusted: it can be false while the pad did vibrate.
    public void Set(float low, float high) => GamePad.SetVibration(PlayerIndex.One, low, high);
}
