using System.Numerics;
using GameCore.Player;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.ship;

public class PlayerInputHandlerTests
{
    private sealed class Pointer : IInputSource
    {
        public Vector2 Position;
        public bool Held;
        public bool Space;

        public void Sample(InputState state)
        {
            state.PointerPosition = Position;
            state.SetPrimary(Held);
            state.SpacePressed = Space;
        }
    }

    private static readonly Vector2 OverButton = new(100f, 100f);
    private static readonly Vector2 OverPlay = new(270f, 700f);

    // Frames as "where held[s]=flags": o outside the interface, u over a button; 1 held, 0 up; s the
    // space key this frame; flags C (Clicked), H (Holding), R (Released), - for none.
    [Theory]
    [InlineData("o1=CH o1=H o0=R o0=-")]
    [InlineData("u1=- u1=- o1=H o1=H o0=R")]
    [InlineData("o1=CH u1=H u1=H o1=H u0=R")]
    [InlineData("u0s=C o0s=C o0=-")]
    [InlineData("u1=- u1s=C u0=R")]
    [InlineData("u1=- u0=R u0=-")]
    [InlineData("o1=CH o0=R o1=CH o0=R")]
    public void Taps_holds_and_releases_follow_the_pointer_and_the_interface(string frames)
    {
        var t = new GameTestWorld();
        var pointer = new Pointer();
        t.World.InputSource = pointer;
        PlayerInputHandler handler = null!;
        t.World.Scenes.LoadImmediate("input", (w, _) =>
        {
            var canvas = w.CreateObject("canvas").AddComponent<Canvas>();
            var button = w.CreateObject("button", canvas.Transform).AddComponent<Image>();
            button.Rect!.SetAnchor(new Vector2(0f, 1f));
            button.Rect.Pivot = new Vector2(0f, 1f);
            button.Rect.AnchoredPosition = Vector2.Zero;
            button.Rect.Size = new Vector2(200f, 200f);
            handler = w.CreateObject("ship").AddComponent<PlayerInputHandler>();
        });
        t.Step();

        int n = 0;
        foreach (var frame in frames.Split(' '))
        {
            var (input, expected) = (frame.Split('=')[0], frame.Split('=')[1]);
            pointer.Position = input[0] == 'u' ? OverButton : OverPlay;
            pointer.Held = input[1] == '1';
            pointer.Space = input.EndsWith('s');
            t.Step();
            string got = (handler.Clicked ? "C" : "") + (handler.Holding ? "H" : "") + (handler.Released ? "R" : "");
            Assert.True((got.Length == 0 ? "-" : got) == expected, $"frame {n} ({frame}): got {got}");
            n++;
        }
    }
}
