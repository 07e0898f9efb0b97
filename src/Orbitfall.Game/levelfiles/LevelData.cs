using System.Numerics;
using Orbitfall.Engine;

namespace GameCore.LevelFiles;

/// <summary>A level file, read and checked: everything the scene builder needs to assemble the level.</summary>
public sealed class LevelData
{
    public string File = "";
    public string Name = "";
    public float CameraSize = 16f;
    public Vector2 CameraPosition;
    public PlayerData Player = new();
    public int BulletPoolSize = 64;
    public float BulletSpeed = 12f;
    public List<PlanetData> Planets = new();
    public List<BridgeData> Bridges = new();

    /// <summary>A short text the level screens show during a tutorial; empty for none.</summary>
    public string TutorialHint = "";

    /// <summary>What a tutorial teaches ("shoot", "hold" or "cross"); empty outside tutorials.</summary>
    public string TutorialTeaches = "";

    /// <summary>Seconds a win with a new ship must take at most for its time star; 0 when the file gives none.</summary>
    public float Par;

    // Set from the build's scene list, not read from the file.
    /// <summary>The level waits behind the start screen until its button is pressed.</summary>
    public bool ShowsStartScreen;

    /// <summary>The scene carries the save controller and the stat loader (a campaign scene, not a one-level run).</summary>
    public bool KeepsProgress;

    /// <summary>The scene's path in the build's list; the file's own path for a level played alone.</summary>
    public string ScenePath = "";

    /// <summary>The lap of the campaign the level is played on (1 for tutorials and a level played alone).</summary>
    public int Lap = 1;

    /// <summary>How much longer than <see cref="Par"/> the ship that plays it is given (1 for a new ship).</summary>
    public float ParFactor = 1f;

    /// <summary>The par this ship must beat for its time star: the file's, lengthened for a stronger ship.</summary>
    public float ShipPar => Par * ParFactor;

    /// <summary>The level is shown still, its danger marked, until the player's first press (every level a player plays).</summary>
    public bool ShowsReadyMoment;

    public sealed class PlayerData
    {
        public Vector3 Position;
        public float MovementSpeed = 10f;
        public float BridgeSpeedMultiplier = 2f;
        public float RotationThreshold = 0.01f;
        public float RotationSpeed = 15f;
        public float CheckRadius = 1f;
    }

    public sealed class PlanetData
    {
        public string Name = "";
        public Vector3 Position;
        public float OrbitRadius = 10f;
        public int Segments = 30;
        public float MaxHealth = 20f;
        public float HealSpeed = 1.25f;
        public float StartFraction = 0.5f;

        /// <summary>Seconds of play the planet sleeps at the start: shielded, not healing; 0 awake from the start.</summary>
        public float WakeAt;

        /// <summary>The planet this one shields while it is awake, by name; empty for none.</summary>
        public string Guards = "";

        /// <summary>With <see cref="Guards"/>: wakes once that planet's health falls below this share (0: by <see cref="WakeAt"/> only).</summary>
        public float WakeBelow;
        public float ExplodePercent = 95f;
        public float ExplosionScale = 1f;
        public AnimationCurve HealCurve = AnimationCurve.Constant(1f);
        public float ExplosionDuration = 2f;
        public Color4 BodyColor = Color4.FromRgb(0xD9774A);
        public Color4 OrbitColor = new(1f, 1f, 1f, 0.35f);
        public float LineThickness = 0.08f;
    }

    public sealed class BridgeData
    {
        public Vector3 EndA;
        public Vector3 EndB;
        public Color4 Color = new(0.55f, 0.85f, 1f, 0.8f);
    }
}
