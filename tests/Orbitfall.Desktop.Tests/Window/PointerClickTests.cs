using Orbitfall.Desktop.Demo;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// A real pointer click, sent to the window through the X server with xdotool, reaches the
/// interface button only where the letterboxed view shows it.
/// </summary>
[Collection(WindowCollection.Name)]
public class PointerClickTests
{
    // 700 × 800: the view is 450 × 800 at x = 125, scale 5/6.
    private const int Width = 700, Height = 800, ViewX = 125;
    private const float Scale = 450f / 540f;

    [WindowFact]
    public void AClickReachesTheButtonThroughTheLetterbox()
    {
        using var folder = new TempFolder();
        using var process = DesktopProcess.Start(new[]
        {
            "--demo", "--log-ui", "--frames", "6000", "--window", $"{Width}x{Height}", "--data-dir", folder.File("data"),
        });
        Assert.True(process.WaitForLine("ui: ready", TimeSpan.FromSeconds(60)) is not null, "the window never drew\n" + process.Describe());
        Screenshots.AssertX11(process);
        string window = Xdo.FindWindow(process.Id);

        // On the left bar: outside the view, nothing to click.
        Xdo.Click(window, 40, 683);
        // Where the button would be if the mouse were read in window pixels without the letterbox
        // (inside 140..400 × 778..862); through the letterbox this is empty space near the bottom.
        Xdo.Click(window, 300, 790);
        Assert.Null(process.WaitForLine("ui: click", TimeSpan.FromSeconds(1)));

        // The button's centre, mapped into the window.
        var c = DemoLayout.ButtonCentre;
        int x = ViewX + (int)MathF.Round(c.X * Scale), y = (int)MathF.Round(c.Y * Scale);
        // The button's own listener reports first, then the interface log names the button clicked.
        Xdo.Click(window, x, y);
        string? line = process.WaitForLine("ui: demo", TimeSpan.FromSeconds(10));
        Assert.True(line is not null, $"no click reached the button at ({x},{y})\n" + process.Describe());
        Assert.Contains("clicks=1", line);
        Assert.Contains("label='Clicks: 1'", line);
        Assert.Equal(ClickLog.Prefix + DemoLayout.ButtonName, process.WaitForLine("ui: click", TimeSpan.FromSeconds(10)));

        Xdo.Click(window, x + 60, y + 10);
        line = process.WaitForLine("ui: demo", TimeSpan.FromSeconds(10));
        Assert.True(line is not null, "the second click did not arrive\n" + process.Describe());
        Assert.Contains("label='Clicks: 2'", line);
        Assert.Equal(ClickLog.Prefix + DemoLayout.ButtonName, process.WaitForLine("ui: click", TimeSpan.FromSeconds(10)));

        // Each click played the button's sound through the real backend, without complaint.
        Assert.Contains("audio: playing through OpenAL", process.Stderr);
        Assert.DoesNotContain("error:", process.Stderr);
    }

    [WindowFact]
    public void F11AndAltEnter_ToggleFullScreen()
    {
        using var folder = new TempFolder();
        using var process = DesktopProcess.Start(new[]
        {
            "--demo", "--log-ui", "--frames", "6000", "--window", "540x960", "--data-dir", folder.File("data"),
        });
        Assert.True(process.WaitForLine("ui: ready", TimeSpan.FromSeconds(60)) is not null, "the window never drew\n" + process.Describe());
        string window = Xdo.FindWindow(process.Id);
        // Keys go to the window under the pointer when no window manager hands out focus.
        Xdo.Run("mousemove", "--window", window, "270", "480");
        Thread.Sleep(100);

        Xdo.Run("key", "--delay", "80", "F11");
        Assert.True(process.WaitForLine("ui: full screen on", TimeSpan.FromSeconds(10)) is not null, "F11 did not switch to full screen\n" + process.Describe());
        Thread.Sleep(200);
        // Alt held first and let go last, each a frame or more apart: a chord sent in one go can reach
        // a frame as Enter alone when the machine is busy.
        Xdo.Run("keydown", "alt");
        Thread.Sleep(100);
        Xdo.Run("keydown", "Return");
        Thread.Sleep(100);
        Xdo.Run("keyup", "Return");
        Thread.Sleep(60);
        Xdo.Run("keyup", "alt");
        Assert.True(process.WaitForLine("ui: full screen off", TimeSpan.FromSeconds(10)) is not null, "Alt+Enter did not leave full screen\n" + process.Describe());
    }
}
