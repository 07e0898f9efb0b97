namespace GameCore;

/// <summary>Why play stands still; any number of them can hold at once (see <see cref="PauseReasons"/>).</summary>
[Flags]
public enum PauseReason
{
    None = 0,

    /// <summary>The player pressed pause (the pause button or Escape).</summary>
    Player = 1 << 0,

    /// <summary>A power-up offer waits for its pick.</summary>
    Offer = 1 << 1,

    /// <summary>The start screen holds the level until its button is pressed.</summary>
    StartScreen = 1 << 2,

    /// <summary>The level is over: won or lost, its end screen is up.</summary>
    LevelEnd = 1 << 3,

    /// <summary>The window lost focus; only the player's press lifts it, not the focus coming back.</summary>
    FocusLoss = 1 << 4,

    /// <summary>The level is fading out to make way for the next scene.</summary>
    SceneChange = 1 << 5,

    /// <summary>The settings screen is open.</summary>
    Settings = 1 << 6,

    /// <summary>The fold-out menu is open: nothing bursts while the player reaches for a switch.</summary>
    Menu = 1 << 7,

    /// <summary>The level is shown still until the player's first press.</summary>
    Ready = 1 << 8,
}
