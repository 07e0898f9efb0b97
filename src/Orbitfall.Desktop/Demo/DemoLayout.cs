using System.Numerics;

namespace Orbitfall.Desktop.Demo;

/// <summary>Where the demo puts things, in world units and in virtual-screen pixels (540 × 960, y down).</summary>
public static class DemoLayout
{
    /// <summary>Half the view height: 16 world units tall, 60 pixels per unit.</summary>
    public const float CameraSize = 8f;

    public static readonly Vector3 OrangePlanet = new(-1.6f, 2.6f, 0f);
    public const float OrangePlanetSize = 2.2f;
    public const float OrangeOrbitRadius = 2.0f;

    public static readonly Vector3 TealPlanet = new(2.2f, -0.6f, 0f);
    public const float TealPlanetSize = 1.8f;
    public const float TealOrbitRadius = 1.7f;

    public static readonly Vector3 VioletPlanet = new(-1.5f, -2.7f, 0f);
    public const float VioletPlanetSize = 1.8f;
    public const float VioletOrbitRadius = 1.7f;

    public const float OrbitLineWidth = 0.06f;

    public static readonly Vector3 Burst = new(2.3f, 2.7f, 0f);

    /// <summary>The particle burst repeats every this many seconds.</summary>
    public const float BurstPeriod = 1.5f;

    public static readonly Vector3 Title = new(0f, 6.9f, 0f);

    /// <summary>The button's centre and size in virtual-screen pixels.</summary>
    public static readonly Vector2 ButtonCentre = new(270f, 820f);
    public static readonly Vector2 ButtonSize = new(260f, 84f);

    public const string ButtonName = "Demo button";

    /// <summary>A world point in virtual-screen pixels, as the demo's camera sees it.</summary>
    public static Vector2 ToScreen(Vector3 world) =>
        new(270f + world.X * 60f, 480f - world.Y * 60f);
}
