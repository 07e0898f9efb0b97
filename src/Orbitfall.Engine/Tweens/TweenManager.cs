namespace Orbitfall.Engine;

// Placeholder: replaced by the tween module.
public sealed class TweenManager
{
    private readonly World _world;
    internal TweenManager(World world) => _world = world;
    public int ActiveCount => 0;
    internal void Advance(float scaledDelta, float unscaledDelta) { }
}
