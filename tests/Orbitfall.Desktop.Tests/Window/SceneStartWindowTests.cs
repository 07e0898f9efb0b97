using GameCore.Scenes;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// What the window shows of a scene and when: the first frame drawn of a level has every part of it
/// in place (it was stepped, without time, before it was drawn), and the window in the background
/// pauses the game until the player resumes it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneStartWindowTests
{
    // One red planet in the middle with a green orbit, so each shows in the pixels on its own.
    private const string Level = """
        {
          "name": "First Frame",
          "camera": {"size": 16},
          "player": {"position": [0, 8]},
          "planets": [
            {"position": [0, 0], "color": "#FF3030", "orbit": {"radius": 8, "segments": 40, "lineThickness": 0.3, "color": "#30FF30"},
             "health": {"max": 20, "healSpeed": 1, "startFraction": 0.5}}
          ]
        }
        """;

    [WindowFact]
    public void The_first_frame_drawn_of_a_level_shows_its_title_its_experience_label_its_orbit_and_its_planets_grown()
    {
        using var folder = new TempFolder();
        string level = folder.File("first-frame.json");
        File.WriteAllText(level, Level);
        string png = folder.File("first.png");
        using var process = DesktopProcess.Start(new[] { "--level", level, "--frames", "1", "--screenshot", png, "--data-dir", folder.File("data") });
        Assert.Equal(0, process.WaitForExit(TimeSpan.FromSeconds(90)));
        Screenshots.AssertX11(process);
        var image = PngImage.Load(png);

        // The title in the middle of the top bar, the "Lvl 1" label in the experience bar.
        int title = image.Count(150, 22, 390, 72, p => p.R + p.G + p.B > 600);
        Assert.True(title > 150, $"no title in the top bar ({title} bright pixels)\n{process.Describe()}");
        int barRow = (int)ProgressionHud.BarTop;
        int lvl = image.Count((int)ProgressionHud.BarLeft + 120, barRow - 10, (int)ProgressionHud.BarLeft + 230, barRow + 10, p => p.R + p.G + p.B > 450);
        Assert.True(lvl > 30, $"no level label in the experience bar ({lvl} bright pixels)");
        // The orbit's line, and the planet at its starting size: 8.5 units wide, not the 1 unit it is built at.
        int orbit = image.Count(0, 0, 540, 960, p => p.G > 150 && p.R < 140 && p.B < 140);
        Assert.True(orbit > 400, $"no orbit line ({orbit} green pixels)");
        int planet = image.Count(0, 0, 540, 960, p => p.R > 110 && p.G < 90 && p.B < 90);
        Assert.True(planet > 6000, $"the planet is not at its starting size ({planet} red pixels)");
        Assert.DoesNotContain("error:", process.Stderr);
    }

    // Without a window manager the focus moves only when told to: to the root window and back.
    [WindowFact]
    public void The_window_losing_focus_pauses_the_game_and_its_return_does_not_resume_it()
    {
        using var folder = new TempFolder();
        string level = folder.File("focus.json");
        File.WriteAllText(level, Level);
        using var process = DesktopProcess.Start(new[] { "--level", level, "--frames", "6000", "--data-dir", folder.File("data"), "--log-ui" });
        Assert.True(process.WaitForLine("ui: ready", TimeSpan.FromSeconds(60)) is not null, "the window never drew\n" + process.Describe());
        string window = Xdo.FindWindow(process.Id);
        Xdo.Run("windowfocus", window);
        Thread.Sleep(300);

        Xdo.Run("windowfocus", Xdo.RootWindow());
        Assert.True(process.WaitForLine("ui: paused", TimeSpan.FromSeconds(10)) is not null, "losing the focus did not pause\n" + process.Describe());

        Xdo.Run("windowfocus", window);
        Assert.True(process.WaitForLine("ui: focus back", TimeSpan.FromSeconds(10)) is not null, "the focus never came back\n" + process.Describe());
        Thread.Sleep(500);
        Assert.DoesNotContain("ui: resumed", process.Stdout);

        Xdo.Key(window, "Escape");
        Assert.True(process.WaitForLine("ui: resumed", TimeSpan.FromSeconds(10)) is not null, "Escape did not resume\n" + process.Describe());
        process.Kill();
    }
}
