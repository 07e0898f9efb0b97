namespace Orbitfall.Desktop;

internal static class GameTimeDefaults
{
    /// <summary>The engine's own default, for runs without a world (the empty loop).</summary>
    public static int TargetFrameRate { get; } = new Orbitfall.Engine.GameTime().TargetFrameRate;
}
