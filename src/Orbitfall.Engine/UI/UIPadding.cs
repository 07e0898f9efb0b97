namespace Orbitfall.Engine;

/// <summary>Space kept free inside a layout group's rectangle, in canvas pixels.</summary>
public readonly record struct UIPadding(float Left, float Right, float Top, float Bottom)
{
    public UIPadding(float all)
        : this(all, all, all, all)
    {
    }
}
