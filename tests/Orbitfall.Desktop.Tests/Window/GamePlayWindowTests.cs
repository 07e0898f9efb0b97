using System.Text;
using System.Text.Json;
using GameCore.Clicker;
using GameCore.Scenes;
using GameCore.Tuning;

namespace Orbitfall.Desktop.Tests.Window;

/// <summary>
/// The game itself in its window: a real click on the start screen of a fresh data folder starts the
/// first tutorial and what the ship earns is kept at quit; backdrops dim the whole screen; a level
/// shows its bars above the play area and its shop below it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GamePlayWindowTests
{
    [WindowFact]
    public void A_click_on_Play_starts_the_game_and_what_it_earns_is_kept_at_quit()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        using var process = DesktopProcess.Start(new[] { "--frames", "900", "--data-dir", data, "--seed", "3", "--log-ui" });
        Assert.True(process.WaitForLine("ui: ready", TimeSpan.FromSeconds(60)) is not null, "the window never drew\n" + process.Describe());
        Screenshots.AssertX11(process);
        string window = Xdo.FindWindow(process.Id);

        // The start screen comes up with the first tutorial. A click after the start is only a tap,
        // so a second one does no harm should the first come before the screen is ready to take it.
        Assert.True(process.WaitForLine("ui: scene Scenes/Tutorial/Tutorial1", TimeSpan.FromSeconds(60)) is not null,
            "the first tutorial never came up\n" + process.Describe());
        int x = (int)(270f + LevelScreensBuilder.StartButtonPosition.X), y = (int)(480f - LevelScreensBuilder.StartButtonPosition.Y);
        for (int i = 0; i < 2; i++)
        {
            Thread.Sleep(300);
            Xdo.Click(window, x, y);
        }
        // The rest of the run plays on by itself.
        process.Pace(0);
        Assert.Equal(0, process.WaitForExit(TimeSpan.FromSeconds(90)));

        // Coins come only from hits, and hits only once the level was started by the click.
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "preferences.json"))))
        {
            int coins = prefs.RootElement.GetProperty("ints").TryGetProperty(CoinManager.CoinKey, out var stored) ? stored.GetInt32() : 0;
            Assert.True(coins > 0, $"only {coins} coins: the click did not start the level\n{process.Describe()}");
        }
        string save = Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(Path.Combine(data, "data.ksv"))));
        using (var record = JsonDocument.Parse(save))
            Assert.Equal(1, record.RootElement.GetProperty("uiLevelIndex").GetInt32());

        Assert.DoesNotContain("error:", process.Stderr);
    }

    // The window must play the game the headless runs measure (the pars come from them): the first
    // tutorial, won by the ship alone, takes the same game seconds in both, to the frame.
    [WindowFact]
    public void The_window_plays_a_level_in_the_game_seconds_the_headless_run_takes()
    {
        using var folder = new TempFolder();
        string window = folder.File("window"), headless = folder.File("headless");
        using (var run = DesktopProcess.Start(new[] { "--headless", "--player", "idle", "--scenes", "1", "--data-dir", headless }, needsDisplay: false))
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(120)) == 0, run.Describe());
        using (var run = DesktopProcess.Start(new[] { "--frames", "1320", "--data-dir", window, "--seed", "7", "--press", "Start Button@120" }))
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(120)) == 0, run.Describe());

        static double Seconds(string data)
        {
            using var book = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, GameCore.Records.RecordBook.FileName)));
            return book.RootElement.GetProperty("floats").GetProperty("Tutorial1#1.seconds").GetDouble();
        }
        Assert.Equal(Seconds(headless), Seconds(window), 3);
    }

    // A backdrop is an image without a sprite: a plain rectangle over the whole screen, corners
    // included, not the disc a missing sprite falls back to.
    [WindowFact]
    public void The_start_screen_dims_the_whole_screen_corners_included()
    {
        using var folder = new TempFolder();
        var image = Screenshots.Take(folder, 400, 540, 960);

        // The white pause and menu icons in the top corners, and the Play button's text in the middle.
        int brightInCorners = image.Count(30, 20, 80, 76, p => p.R + p.G + p.B > 450) + image.Count(460, 20, 510, 76, p => p.R + p.G + p.B > 450);
        Assert.True(brightInCorners == 0, $"{brightInCorners} bright pixels in the top corners: the backdrop does not cover them");
        int brightText = image.Count(200, 520, 340, 560, p => p.R + p.G + p.B > 600);
        Assert.True(brightText > 30, "the start button should stand out over the backdrop");
    }

    // A player past the tutorials, with coins and two rockets: the bars above the play area and the
    // shop below it, drawn a few seconds into the level (before the first level-up's offer).
    [WindowFact]
    public void A_level_shows_the_experience_bar_the_coins_and_the_shop_around_the_play_area()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"ints\":{\"coin\":300},\"floats\":{}}");
        string record = "{\"uiLevelIndex\":5,\"currentLevelIndex\":1,\"playerData\":{\"damage\":1,\"fireRate\":3,\"boostedSpeed\":24},"
            + "\"menuData\":{\"soundEnabled\":true,\"hapticEnabled\":true},\"uiData\":{\"unlockedLevel\":0},\"childRockets\":[1,1]}";
        File.WriteAllText(Path.Combine(data, "data.ksv"), Convert.ToBase64String(Encoding.UTF8.GetBytes(record)));
        string png = folder.File("shot.png");
        using var build = new TempFolder();
        string dll = BuildCopy.Make(build, ("levels/level02.json", BuildCopy.OpenLevel));
        // The level's ready prompt starts play, as a player's first press does.
        using var process = DesktopProcess.Start(new[] { "--frames", "420", "--screenshot", png, "--data-dir", data, "--seed", "3", "--press", "Ready Button@30" },
            dll: dll);
        Assert.Equal(0, process.WaitForExit(TimeSpan.FromSeconds(90)));
        Screenshots.AssertX11(process);
        var image = PngImage.Load(png);

        int barRow = (int)ProgressionHud.BarTop;
        int fill = image.Count((int)ProgressionHud.BarLeft + 6, barRow - 6, (int)ProgressionHud.BarLeft + 40, barRow + 6,
            p => p.B > 150 && p.B > p.R + 60);
        Assert.True(fill > 40, $"no experience fill in the bar ({fill} blue pixels)\n{process.Describe()}");
        // The coin ends left of the fold-out menu's column.
        int coinRight = 540 - (int)EconomyHud.MenuColumnLeft;
        int gold = image.Count(coinRight - 60, barRow - 18, coinRight, barRow + 18, p => p.R > 170 && p.G > 120 && p.B < 90);
        Assert.True(gold > 40, $"no coin beside the bar ({gold} gold pixels)");
        // The shop's two buttons in the strip under the play area: sky blue at the left, violet at the right.
        int bottom = (int)PlayArea.Bottom;
        int sky = image.Count(30, bottom + 20, 220, 950, p => p.B > 200 && p.G > 110 && p.R < 120);
        int violet = image.Count(320, bottom + 20, 510, 950, p => p.R > 90 && p.B > 180 && p.G < 120);
        Assert.True(sky > 500 && violet > 500, $"the shop is not under the play area (sky {sky}, violet {violet})");
        Assert.DoesNotContain("error:", process.Stderr);
    }
}
