using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Orbitfall.Desktop;

/// <summary>The first gamepad's motors through SDL.</summary>
internal sealed class GamePadRumbleMotor : IRumbleMotor
{
    public bool IsConnected => GamePad.GetCapabilities(PlayerIndex.One).IsConnected;

    // SetVibration's result is not trusted: it can be false while the pad did vibrate.
    public void Set(float low, float high) => GamePad.SetVibration(PlayerIndex.One, low, high);
}
