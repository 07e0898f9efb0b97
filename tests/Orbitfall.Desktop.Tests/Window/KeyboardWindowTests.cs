using System.Diagnostics;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>The focus ring in the window: where it is drawn, and that it follows the keys on a kept paused frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests
{
    internal const string FocusedPrefix = "ui: focused ";

    // The start screen's Play has the focus from the start: a gold band just outside its left and
    // right edges, and nothing gold a little further out.
    [WindowFact]
    public void The_focused_button_wears_a_gold_ring()
    {
        using var folder = new TempFolder();
        var image = Screenshots.Take(folder, 400, 540, 960);
        int left = 270 - 140, right = 270 + 140, y = 540;
        static bool Gold((int R, int G, int B) p) => p.R > 200 && p.G > 170 && p.B > 90 && p.R - p.B > 50;

        int leftRing = image.Count(left - 12, y - 20, left, y + 20, Gold);
        int rightRing = image.Count(right, y - 20, right + 12, y + 20, Gold);
        int outside = image.Count(left - 50, y - 20, left - 38, y + 20, Gold) + image.Count(right + 38, y - 20, right + 50, y + 20, Gold);

        Assert.True(leftRing > 60 && rightRing > 60, $"no ring round the focused Play button (left {leftRing}, right {rightRing} gold pixels)");
        Assert.Equal(0, outside);
    }

    // A paused frame is kept and reused while nothing drawn changes; the focus moving is a change.
    // Escape pauses, two Downs take the focus from Resume to Settings: the ring must go with it.
    [WindowFact]
    public void The_ring_follows_the_focus_on_a_paused_screen()
    {
        using var folder = new TempFolder();
        string png = folder.File("shot.png");
        using var process = DesktopProcess.Start(new[] { "--frames", "12000", "--screenshot", png, "--data-dir", folder.File("data"),
            "--seed", "3", "--log-ui" });
        Assert.True(process.WaitForLine("ui: ready", TimeSpan.FromSeconds(60)) is not null, "the window never drew\n" + process.Describe());
        Screenshots.AssertX11(process);
        string window = Xdo.FindWindow(process.Id);
        Xdo.Run("windowfocus", window);
        Assert.True(process.WaitForLine(FocusedPrefix + "Start Button", TimeSpan.FromSeconds(30)) is not null, process.Describe());
        // A key sent while the window is still taking the keyboard can be lost: each is sent again
        // until the game answers it.
        PressUntil(process, window, "Return", "ui: click Start Button");
        PressUntil(process, window, "Escape", FocusedPrefix + "Pause Panel/Pause Card/Resume Button");
        PressUntil(process, window, "Down", FocusedPrefix + "Pause Panel/Pause Card/Retry Button");
        PressUntil(process, window, "Down", FocusedPrefix + "Pause Panel/Pause Card/Settings Button");
        // The frame the focus came to is the one read back.
        process.Quit();
        Assert.Equal(0, process.WaitForExit(TimeSpan.FromSeconds(60)));

        var image = PngImage.Load(png);
        static bool Gold((int R, int G, int B) p) => p.R > 200 && p.G > 170 && p.B > 90 && p.R - p.B > 50;
        // Resume, 260 px wide round the middle, above; Settings at the bottom, 156 px wide left of the
        // middle, beside Levels.
        int resumeLeft = 270 - 130, settingsLeft = 270 - 82 - 78;
        int atSettings = image.Count(settingsLeft - 12, 590, settingsLeft, 616, Gold);
        int atResume = image.Count(resumeLeft - 12, 392, resumeLeft, 418, Gold);
        Assert.True(atSettings > 40, $"no ring round Settings ({atSettings} gold pixels)");
        Assert.Equal(0, atResume);
    }

    internal static void PressUntil(DesktopProcess process, string window, string key, string answer)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            Xdo.Key(window, key);
            if (process.WaitForLine(answer, TimeSpan.FromSeconds(3)) is not null)
                return;
        }
        Assert.Fail($"no '{answer}' after pressing {key}\n{process.Describe()}");
    }

}
