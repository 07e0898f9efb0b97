namespace Orbitfall.Desktop.Tests.Window;

/// <summary>A table of window tests: skipped, with the reason, when there is no X display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = DesktopProcess.NoDisplayReason;
    }
}
