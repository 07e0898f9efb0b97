using System.Numerics;
using GameCore.Player;
using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Progression;

/// <summary>
/// Sends a sparkle from every player hit to the experience bar. The bar is interface, the sparkle is
/// in the world: the bar's screen point is turned into a world point once, when the sparkle starts.
/// </summary>
public sealed class XpFxPool : PoolBase<XpFx>
{
    public const float FlightSeconds = 1f;

    public UIRect? xpBar;
    public Camera? mainCamera;

    protected override void OnCreate()
    {
        // The camera registers as main on its activation, which may come after this creation.
        mainCamera = World.MainCamera ?? World.FindObjectOfType<Camera>();
    }

    protected override void OnStart()
    {
        InitPool();
        // Each copy's completion is made with it, so the first hit that sends it makes nothing.
        foreach (var fx in poolQueue)
            fx.release = ReleaseOf(fx);
    }

    protected override void OnActivate() => Bullet.OnPlayerShotPosition += ShowXpFx;

    protected override void OnDeactivate() => Bullet.OnPlayerShotPosition -= ShowXpFx;

    private void ShowXpFx(Vector3 fromPos)
    {
        if (xpBar is null || !mainCamera.IsAlive())
            return;
        var fx = Get();
        if (fx is null)
            return;
        var bar = xpBar.GetScreenRect();
        var target = mainCamera!.ScreenToWorld(new Vector2(bar.X + bar.Width * 0.5f, bar.Y + bar.Height * 0.5f), fromPos.Z);
        var t = fx.Transform;
        // A copy taken over from the ring restarts here: its old flight must not release it.
        World.Tweens.Kill(t);
        t.TweenPosition(target, FlightSeconds)
            .From(fromPos)
            .OnComplete(fx.release ??= ReleaseOf(fx));
    }

    // Made once per copy, outside the hit handler: a lambda there would capture its local and
    // allocate on every hit, used or not.
    private Action ReleaseOf(XpFx fx) => () => Release(fx);
}
