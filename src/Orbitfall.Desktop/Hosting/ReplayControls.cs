using Microsoft.Xna.Framework.Input;

namespace Orbitfall.Desktop;

/// <summary>
/// The replay window's keys: Space pauses and goes on, 1, 2 and 4 set the speed, Right plays one
/// frame and pauses, Escape closes. Each window frame it says how many recorded frames to play.
/// </summary>
internal sealed class ReplayControls
{
    private KeyboardState _before;

    public bool IsPaused { get; private set; }
    public int Speed { get; private set; } = 1;
    public bool CloseAsked { get; private set; }

    /// <summary>The keys of this window frame; returns the recorded frames to play in it.</summary>
    public int Frames(KeyboardState keys)
    {
        bool Went(Keys k) => keys.IsKeyDown(k) && !_before.IsKeyDown(k);
        if (Went(Keys.Escape))
            CloseAsked = true;
        if (Went(Keys.Space))
            IsPaused = !IsPaused;
        if (Went(Keys.D1) || Went(Keys.NumPad1))
            Speed = 1;
        if (Went(Keys.D2) || Went(Keys.NumPad2))
            Speed = 2;
        if (Went(Keys.D4) || Went(Keys.NumPad4))
            Speed = 4;
        bool step = Went(Keys.Right);
        _before = keys;
        if (step)
        {
            IsPaused = true;
            return 1;
        }
        return IsPaused ? 0 : Speed;
    }
}
