using System.Collections;
using System.Numerics;
using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Upgrades;

/// <summary>
/// Puts a second ship on the player's orbit, opposite the player, for a while. There is one mirror
/// ship at most. An active one of these (not only the clicked button) also hides the mirror while
/// the player crosses a bridge and brings it back opposite the player on the far side.
/// </summary>
public sealed class Mirror : TimedUpgradeBase
{
    public const float ScaleSeconds = 0.5f;

    public MirrorMovement? mirrorTemplate;
    private PlayerMono? player;
    private OrbitalMovement? _orbitalMovement;
    private Action? _passStarted;
    private Action? _passComplete;
    /// <summary>The mirror ship in play, or none.</summary>
    public static MirrorMovement? CurrentMirror => Live(GameRun.Current);

    private static MirrorMovement? Live(GameRun run) => run.Mirror.IsAlive() ? run.Mirror : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        player = World.FindObjectOfType<PlayerMono>();
        // Made once: the button comes back with every offer that draws it.
        _passStarted = OnPassStarted;
        _passComplete = OnPassComplete;
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        _orbitalMovement = player?.OrbitalMovement;
        if (_orbitalMovement is null)
            return;
        _orbitalMovement.onPassStarted += _passStarted;
        _orbitalMovement.onPassComplete += _passComplete;
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (_orbitalMovement is null)
            return;
        _orbitalMovement.onPassStarted -= _passStarted;
        _orbitalMovement.onPassComplete -= _passComplete;
    }

    public override void UseUpgrade()
    {
        if (Run.Mirror.IsAlive())
            World.Destroy(Run.Mirror!.SceneObject);
        Run.Routines.UseRoutine(UpgradeRoutine());
    }

    private void RePosition()
    {
        var mirror = Live(Run);
        var movement = _orbitalMovement;
        if (mirror is null || !movement.IsAlive())
            return;
        var ship = movement!.Transform.Position;
        // Between planets (mid-crossing) there is no centre to mirror through: start beside the ship.
        var centre = movement.CurrentPlanet?.Transform.Position ?? ship;
        mirror.Transform.Position = centre - (ship - centre);
        mirror.Clockwise = movement.Clockwise;
        mirror.SnapClosest();
    }

    private void OnPassStarted()
    {
        if (Live(Run) is { } mirror)
            mirror.Transform.TweenLocalScale(Vector3.Zero, ScaleSeconds).SetLink(mirror.SceneObject);
    }

    private void OnPassComplete()
    {
        if (Live(Run) is not { } mirror)
            return;
        mirror.Transform.TweenLocalScale(Vector3.One, ScaleSeconds).SetLink(mirror.SceneObject);
        RePosition();
    }

    /// <summary>
    /// One use: the mirror ship made and placed at once, then, after the duration, taken away
    /// unless a later use has put its own in play.
    /// </summary>
    private IEnumerator UpgradeRoutine()
    {
        if (mirrorTemplate is null)
            yield break;
        var mine = World.Instantiate(mirrorTemplate);
        MatchPlayer(mine);
        Run.Mirror = mine;
        RePosition();
        yield return Helpers.GetWait(duration);
        // A later use has put its own mirror in play: that one keeps its full time.
        if (ReferenceEquals(Run.Mirror, mine))
        {
            if (mine.IsAlive())
                mine.World.Destroy(mine.SceneObject);
            Run.Mirror = null;
        }
    }

    // The level tunes the player's ship; its mirror flies and fires the same way.
    private void MatchPlayer(MirrorMovement mirror)
    {
        if (_orbitalMovement is { } own)
        {
            mirror.movementSpeed = own.movementSpeed;
            mirror.bridgeSpeedMultiplier = own.bridgeSpeedMultiplier;
            mirror.rotationThreshold = own.rotationThreshold;
            mirror.rotationSpeed = own.rotationSpeed;
        }
        if (mirror.GetComponent<Shooter>() is { } shooter && player?.GetComponent<Shooter>() is { } playerShooter)
            shooter.bulletSpeed = playerShooter.bulletSpeed;
    }
}
