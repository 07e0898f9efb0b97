using System.Numerics;
using GameCore.LevelFiles;
using Orbitfall.Engine;

namespace GameCore.Tuning;

/// <summary>
/// The band of the 540 × 960 screen a level's world is shown in. A level file frames its planets
/// for the whole screen; the camera fits that frame into the band, so the bars above it (pause,
/// title, menu, experience, coins) and the shop below never cover a planet or an orbit.
/// </summary>
public static class PlayArea
{
    /// <summary>Top of the band, in screen pixels from the top edge.</summary>
    public const float Top = 140f;

    /// <summary>Bottom of the band, in screen pixels from the top edge.</summary>
    public const float Bottom = 862f;

    /// <summary>The band's height as a share of the screen's.</summary>
    public static float Fraction => (Bottom - Top) / Canvas.ScreenSize.Y;

    /// <summary>Half the view height in world units that shows the level's frame inside the band.</summary>
    public static float CameraSize(LevelData level) => level.CameraSize / Fraction;

    /// <summary>Where the camera goes so the level's frame centre lands on the band's centre.</summary>
    public static Vector3 CameraPosition(LevelData level)
    {
        float pixelsPerUnit = Canvas.ScreenSize.Y / (2f * CameraSize(level));
        float below = (Top + Bottom) * 0.5f - Canvas.ScreenSize.Y * 0.5f;
        return new Vector3(level.CameraPosition.X, level.CameraPosition.Y + below / pixelsPerUnit, -10f);
    }
}
