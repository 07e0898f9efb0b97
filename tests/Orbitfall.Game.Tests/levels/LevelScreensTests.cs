using System.Numerics;
using GameCore.Scenes;
using GameCore.UI;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.Tests.Levels;

public class LevelScreensTests
{
    private const string Tutorial1 = "Scenes/Tutorial/Tutorial1";

    /// <summary>Boots and waits at the first tutorial's start screen.</summary>
    private static CampaignWorld AtStartScreen()
    {
        var c = new CampaignWorld();
        c.StepUntilScene(Tutorial1);
        return c;
    }

    private static CampaignWorld Playing()
    {
        var c = AtStartScreen();
        c.Click(c.Find<GameStartCanvas>().gameStartButton!);
        c.Step();
        return c;
    }

    private static float TotalHealth(CampaignWorld c)
    {
        var healths = new List<PlanetHealth>();
        c.World.FindObjectsOfType(healths);
        float sum = 0f;
        foreach (var h in healths)
            sum += h.Health;
        return sum;
    }

    [Fact]
    public void The_first_tutorial_waits_behind_the_start_screen_until_its_button_is_pressed()
    {
        using var c = AtStartScreen();
        var start = c.Find<GameStartCanvas>();

        // Launched (the level screens' first frame), then held still behind the screen.
        Assert.True(GameManager.IsLevelPlaying);
        Assert.Equal(0f, c.World.Time.TimeScale);
        float before = TotalHealth(c);
        c.Step(120);
        Assert.Equal(before, TotalHealth(c));
        Assert.Equal(new[] { "level_start" }, c.Analytics.Events);

        c.Click(start.gameStartButton!);

        Assert.False(start.canvas!.Enabled);
        Assert.Equal(1f, c.World.Time.TimeScale);
        Assert.Equal(new[] { "level_start", "level_start" }, c.Analytics.Events);
        c.Step(120);
        Assert.NotEqual(before, TotalHealth(c));
    }

    [Fact]
    public void Only_the_first_tutorial_has_a_start_screen_and_the_label_shows_the_level_number()
    {
        using var c = Playing();
        Assert.Equal("Level 1", c.Find<LevelIndicator>().textMesh!.Text);

        c.Stats.Damage = 50; // win quickly
        c.StepUntil(() => !GameManager.IsLevelPlaying, what: "the win");
        c.Step(90);
        c.Click(c.Find<LevelTransition>().successButton!);
        c.StepUntilScene("Scenes/Tutorial/Tutorial2");

        Assert.Null(c.World.FindObjectOfType<GameStartCanvas>(includeInactive: true));
        // The ready moment instead, which the player's first press lets go.
        Assert.True(c.Find<ReadyMoment>().IsWaiting);
        c.Step();
        Assert.Equal(1f, c.World.Time.TimeScale);
        Assert.Equal("Level 2", c.Find<LevelIndicator>().textMesh!.Text);
    }

    // The level ends paused: the panel's fade and the card's pop run on unscaled time, play stays frozen.
    [Theory]
    [InlineData(true, 60)] // 0.5 s fade
    [InlineData(false, 42)] // 0.35 s fade
    public void The_end_screens_fade_and_pop_while_the_game_is_paused(bool won, int fadeFrames)
    {
        using var c = Playing();
        var t = c.Find<LevelTransition>();
        var panel = won ? t.levelSuccessPanel! : t.levelFailPanel!;
        var card = won ? t.successImage! : t.failImage!;
        var other = won ? t.levelFailPanel! : t.levelSuccessPanel!;
        Assert.False(panel.SceneObject.ActiveSelf);

        if (won)
            GameManager.LevelSuccess();
        else
            GameManager.LevelFail();

        Assert.Equal(0f, c.World.Time.TimeScale);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.False(other.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.Color.A);
        Assert.Equal(Vector3.Zero, card.Transform.LocalScale);
        float health = TotalHealth(c);
        double gameTime = c.World.Time.Time;

        var alpha = new List<float>();
        var scale = new List<float>();
        for (int i = 0; i < fadeFrames + 30; i++)
        {
            c.Step();
            alpha.Add(panel.Color.A);
            scale.Add(card.Transform.LocalScale.X);
        }

        // The pop takes 30 frames; in-out-back dips below nothing early on and passes full size near the end.
        Assert.Equal(Easing.Evaluate(Ease.InOutBack, 0.1f), scale[2], 3);
        Assert.True(scale[2] < 0f);
        Assert.True(scale[26] > 1f);
        Assert.All(scale.GetRange(29, scale.Count - 29), v => Assert.Equal(1f, v));
        // The fade, out-quad, is at three quarters of the way halfway through, then holds at 0.7.
        Assert.Equal(0.7f * 0.75f, alpha[fadeFrames / 2 - 1], 3);
        Assert.True(alpha[fadeFrames - 2] < 0.7f);
        Assert.All(alpha.GetRange(fadeFrames - 1, alpha.Count - fadeFrames + 1), v => Assert.Equal(0.7f, v, 5));

        Assert.Equal(health, TotalHealth(c));
        Assert.Equal(gameTime, c.World.Time.Time);
    }

    [Theory]
    [InlineData(1, 0f, SpriteNames.IconPlay)]
    [InlineData(2, 1f, SpriteNames.IconPause)]
    [InlineData(3, 0f, SpriteNames.IconPlay)]
    public void The_pause_button_toggles_the_time_scale_and_its_icon(int clicks, float timeScale, string icon)
    {
        using var c = Playing();
        var pause = c.Find<PauseButton>();
        var image = pause.GetComponent<Image>()!;
        Assert.Equal(SpriteNames.IconPause, image.Sprite!.Name);

        for (int i = 0; i < clicks; i++)
            c.Click(pause);

        Assert.Equal(timeScale, c.World.Time.TimeScale);
        Assert.Equal(icon, image.Sprite!.Name);
        Assert.Equal(clicks % 2 == 1, pause.isPaused);
    }

    [Fact]
    public void Escape_presses_the_pause_button_unless_a_screen_covers_it()
    {
        using var c = AtStartScreen();
        var pause = c.Find<PauseButton>();
        c.Pointer.Escape = true;
        c.Step();
        Assert.False(pause.isPaused); // the start screen lies over it
        Assert.Equal(0f, c.World.Time.TimeScale);

        c.Click(c.Find<GameStartCanvas>().gameStartButton!);
        c.Pointer.Escape = true;
        c.Step();
        Assert.True(pause.isPaused);
        Assert.Equal(0f, c.World.Time.TimeScale);
        c.Pointer.Escape = true;
        c.Step();
        Assert.False(pause.isPaused);
        Assert.Equal(1f, c.World.Time.TimeScale);
    }

    // Both fade the level out first; then retry reloads at once and the fail screen's button goes
    // through the loading screen (under the black, for a load this quick).
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Retry_reloads_without_the_loading_screen_and_try_again_with_it(bool useRetry)
    {
        using var c = Playing();
        var loader = c.Find<LevelLoader>();
        Assert.True(loader.UseLoadingScreen);
        var scene = c.World.Scenes.ActiveScene;

        if (useRetry)
        {
            var menu = c.Find<MenuButton>();
            c.Click(menu);
            c.Step(30);
            c.Click(menu.childButtons[0].SceneObject.GetComponentInChildren<RetryButton>()!);
        }
        else
        {
            GameManager.LevelFail();
            c.Step(60);
            c.Click(c.Find<LevelTransition>().failButton!);
        }

        var fade = c.Find<SceneFade>();
        bool screenSeen = false, blackBeforeScreen = true;
        c.StepUntil(() =>
        {
            if (loader.LoaderCanvas!.ActiveSelf)
            {
                blackBeforeScreen &= fade.IsBlack;
                screenSeen = true;
            }
            return !ReferenceEquals(c.World.Scenes.ActiveScene, scene);
        }, what: "the reload");
        Assert.Equal(Tutorial1, c.ScenePath);
        Assert.Equal(!useRetry, screenSeen);
        Assert.True(blackBeforeScreen, "the loading screen showed before the level had faded out");
        Assert.False(loader.LoaderCanvas!.ActiveSelf);
        Assert.Equal(1, LevelManager.UILevelIndex);
    }

    [Theory]
    [InlineData(40f, 40f, 40f, -60f, -120f, -180f)]
    [InlineData(40f, 60f, 20f, -60f, -160f, -120f)] // each child's own height counts
    public void The_menu_drops_its_children_in_a_column_and_folds_them_away(float h0, float h1, float h2, float y0, float y1, float y2)
    {
        var world = new World();
        var pointer = new TestPointer();
        world.InputSource = pointer;
        MenuButton menu = null!;
        var children = new UIRect[3];
        world.Scenes.LoadImmediate("menu", (w, _) =>
        {
            var canvas = w.CreateObject("Canvas").AddComponent<Canvas>();
            var slot = w.CreateObject("Menu", canvas.Transform).AddComponent<UIRect>();
            slot.SetAnchor(new Vector2(1f, 1f));
            slot.AnchoredPosition = new Vector2(-60f, -60f);
            slot.Size = new Vector2(64f, 64f);
            float[] heights = { h0, h1, h2 };
            for (int i = 0; i < 3; i++)
            {
                var child = w.CreateObject($"Child {i}", slot.Transform);
                children[i] = child.AddComponent<UIRect>();
                children[i].Size = new Vector2(40f, heights[i]);
                child.AddComponent<Image>();
                child.SetActive(false);
            }
            var button = w.CreateObject("Menu Button", slot.Transform);
            button.AddComponent<UIRect>().Stretch();
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            menu = button.AddComponent<MenuButton>();
            menu.childButtons = children;
        });
        world.Time.TimeScale = 0f; // the menu works while paused
        const float dt = 1f / 120f;

        pointer.Click(world, menu, dt);
        Assert.True(menu.isOpen);
        for (int i = 0; i < 30; i++)
            world.Step(dt);
        float[] expected = { y0, y1, y2 };
        for (int i = 0; i < 3; i++)
        {
            Assert.True(children[i].SceneObject.ActiveSelf);
            Assert.Equal(0f, children[i].AnchoredPosition.X);
            Assert.Equal(expected[i], children[i].AnchoredPosition.Y, 3);
        }

        pointer.Click(world, menu, dt);
        Assert.False(menu.isOpen);
        for (int i = 0; i < 5; i++)
            world.Step(dt);
        Assert.All(children, c => Assert.True(c.SceneObject.ActiveSelf));
        world.Step(dt); // 0.05 s
        Assert.All(children, c =>
        {
            Assert.False(c.SceneObject.ActiveSelf);
            Assert.Equal(Vector2.Zero, c.AnchoredPosition);
        });
    }

    [Fact]
    public void A_tutorial_hint_is_shown_line_by_line_and_a_level_without_one_shows_none()
    {
        var t = new Orbitfall.Game.Tests.GameTestWorld();
        var level = Orbitfall.Game.Tests.GameTestWorld.Level(new Vector3(0, -5, 0), Orbitfall.Game.Tests.GameTestWorld.PlanetAt(0, 0));
        level.TutorialHint = "Tap when your ship meets the bridge end to cross. Save the small planet first!";
        t.Load(level);

        var labels = new List<TextLabel>();
        t.World.FindObjectsOfType(labels);
        var hint = labels.FindAll(l => l.Name == "Hint");
        Assert.True(hint.Count > 1);
        Assert.Equal(level.TutorialHint, string.Join(" ", hint.ConvertAll(l => l.Text)));
        Assert.All(hint, l => Assert.True(l.Text.Length <= 40, l.Text));
        // Even lines: the last is not a word left over.
        int longest = hint.Max(l => l.Text.Length);
        Assert.True(hint[^1].Text.Length * 2 >= longest, $"last line \"{hint[^1].Text}\" of lines up to {longest} characters");
        // Top to bottom in reading order.
        for (int i = 1; i < hint.Count; i++)
            Assert.True(hint[i].Rect!.GetScreenRect().Y > hint[i - 1].Rect!.GetScreenRect().Y);

        var plain = new Orbitfall.Game.Tests.GameTestWorld();
        plain.Load(Orbitfall.Game.Tests.GameTestWorld.Level(new Vector3(0, -5, 0), Orbitfall.Game.Tests.GameTestWorld.PlanetAt(0, 0)));
        labels.Clear();
        plain.World.FindObjectsOfType(labels);
        Assert.DoesNotContain(labels, l => l.Name == "Hint");
    }
}
