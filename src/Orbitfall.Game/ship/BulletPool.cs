using Orbitfall.Engine;
using TarnwickGames.Utils;

namespace GameCore.Player;

/// <summary>The scene's bullets: made once on creation, then only switched on and off.</summary>
public sealed class BulletPool : PoolBase<Bullet>
{
    private readonly List<Bullet> _scratch = new();

    protected override void OnCreate() => InitPool();

    protected override void OnStart()
    {
        _scratch.Clear();
        SceneObject.GetComponentsInChildren(_scratch, includeInactive: true);
        foreach (var b in _scratch)
            b.Pool = this;
        _scratch.Clear();
    }
}
