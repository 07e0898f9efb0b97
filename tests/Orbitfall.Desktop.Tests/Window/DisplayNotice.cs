using Xunit.Abstractions;
using Xunit.Sdk;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// Says once, in the test run's own output, why the window tests are skipped: a skip's reason
/// alone shows only at detailed verbosity.
/// </summary>
public sealed class DisplayNotice
{
    public DisplayNotice(IMessageSink sink)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            sink.OnMessage(new DiagnosticMessage(DesktopProcess.NoDisplayReason + " They are skipped."));
    }
}

public class WindowSkipTests : IClassFixture<DisplayNotice>
{
    [Fact]
    public void WindowTests_AreSkippedWithTheReason_ExactlyWhenThereIsNoDisplay()
    {
        bool noDisplay = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Assert.Equal(noDisplay ? DesktopProcess.NoDisplayReason : null, new WindowFactAttribute().Skip);
        Assert.Equal(noDisplay ? DesktopProcess.NoDisplayReason : null, new WindowTheoryAttribute().Skip);
    }
}
