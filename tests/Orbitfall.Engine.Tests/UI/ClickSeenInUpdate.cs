using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.UI;

/// <summary>Records, in its OnUpdate, how many clicks had been raised by then.</summary>
public sealed class ClickSeenInUpdate : Component
{
    public int Clicks;
    public readonly List<int> SeenPerFrame = new();

    protected internal override void OnUpdate(float deltaTime) => SeenPerFrame.Add(Clicks);
}
