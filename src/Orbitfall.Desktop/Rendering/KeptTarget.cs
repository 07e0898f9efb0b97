namespace Orbitfall.Desktop.Rendering;

/// <summary>What the target a frame is drawn into holds of the frame drawn before it.</summary>
internal enum KeptTarget
{
    /// <summary>Nothing to rely on: the whole view is drawn.</summary>
    None,

    /// <summary>The window's back buffer, which keeps the last frame on some drivers only.</summary>
    BackBuffer,

    /// <summary>A target that keeps its contents between frames.</summary>
    Preserved,
}
