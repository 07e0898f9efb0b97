using GameCore.Headless;
using GameCore.LevelGen;
using Orbitfall.Engine;

namespace Orbitfall.Desktop;

/// <summary>
/// A player profile at the window's keys in the levels of endless mode and the daily orbit
/// (<c>--player</c> without <c>--headless</c>): a window test can win a generated level, which no
/// fixed press schedule could know in advance. Everywhere else the devices alone are heard.
/// </summary>
internal sealed class ModePlayer(IInputSource devices, World world, HeadlessPlayer player) : IInputSource
{
    private Scene? _scene;
    private double _start;

    public void Sample(InputState state)
    {
        devices.Sample(state);
        var scene = world.Scenes.ActiveScene;
        if (!EndlessMode.IsModeScene(scene.Path))
            return;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _start = world.Time.Time;
            player.BeginScene(world);
        }
        // A power-up offer is picked as the profile picks; the end screens are left to the keys.
        player.AnswerOffer()?.Click();
        // Scaled seconds since the scene came up: its play, as a headless run counts it.
        player.Sample(world.Time.Time - _start, out bool tap, out bool hold);
        if (tap)
            state.SpacePressed = true;
        if (hold)
            state.SetKey(world.Bindings[InputAction.Boost], true);
    }
}
