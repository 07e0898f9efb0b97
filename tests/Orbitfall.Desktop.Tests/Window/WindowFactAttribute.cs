namespace Orbitfall.Desktop.Tests.Window;

/// <summary>A test that opens a real window: skipped, with the reason, when there is no X display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = DesktopProcess.NoDisplayReason;
    }
}
