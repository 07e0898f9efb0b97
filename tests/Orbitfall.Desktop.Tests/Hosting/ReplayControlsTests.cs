using Microsoft.Xna.Framework.Input;

namespace Orbitfall.Desktop.Tests.Hosting;

// The replay window's keys, one window frame each (a key held over frames counts once).
public class ReplayControlsTests
{
    [Theory]
    // Keys per window frame ('-' none), then the recorded frames played in each.
    [InlineData("- - -", "1 1 1")]
    [InlineData("2 2 - 4 1", "2 2 2 4 1")]
    [InlineData("Space - Space -", "0 0 1 1")]
    [InlineData("Right - Right Right", "1 0 1 0")]
    [InlineData("4 Right Space", "4 1 4")]
    [InlineData("Space 4 - Space", "0 0 0 4")]
    public void Each_window_frame_plays_what_the_keys_ask(string keys, string frames)
    {
        var controls = new ReplayControls();
        var played = keys.Split(' ').Select(k => controls.Frames(k switch
        {
            "-" => new KeyboardState(),
            "Space" => new KeyboardState(Keys.Space),
            "Right" => new KeyboardState(Keys.Right),
            "1" => new KeyboardState(Keys.D1),
            "2" => new KeyboardState(Keys.D2),
            "4" => new KeyboardState(Keys.D4),
            _ => throw new ArgumentException(k),
        }));
        Assert.Equal(frames, string.Join(' ', played));
        Assert.False(controls.CloseAsked);
    }

    [Fact]
    public void Escape_asks_to_close()
    {
        var controls = new ReplayControls();
        controls.Frames(new KeyboardState(Keys.Escape));
        Assert.True(controls.CloseAsked);
    }
}
