using System.Numerics;
using GameCore.Feedback;
using GameCore.Records;
using GameCore.Settings;
using GameCore.Tuning;
using GameCore.UI;
using Orbitfall.Engine;
using TarnwickGames.SaveSystem;

namespace GameCore.Scenes;

/// <summary>
/// Builds what frames a level, as features of <see cref="LevelSceneBuilder.Features"/>: the save
/// controller and stat loader of a campaign scene, the level screens that launch the level and show
/// its end, the in-game bar (pause, level label, fold-out menu with retry, tutorial hint), the
/// success and fail screens, the start screen of the first tutorial, the pause screen, the settings
/// screen and the curtain that fades the scene in and out.
/// </summary>
public static class LevelScreensBuilder
{
    public const int GameCanvasOrder = 10;

    /// <summary>Under the bars, so pause and the menu work before play starts.</summary>
    public const int ReadyCanvasOrder = GameCanvasOrder - 1;
    public const int EndCanvasOrder = 20;
    public const int StartCanvasOrder = 30;

    /// <summary>Above every other screen of the level: a lost focus pauses behind any of them.</summary>
    public const int PauseCanvasOrder = 40;

    /// <summary>Above everything, the loading screen included.</summary>
    public const int FadeCanvasOrder = 200;

    public const string SuccessTitle = "Level complete";
    public const string SuccessText = "Every planet is down.";
    public const string SuccessCaption = "Next";
    public const string FailTitle = "Planet overload";
    public const string FailText = "A planet filled up and burst.";
    public const string FailCaption = "Try again";
    public const string StartCaption = "Play";
    public const string SettingsCaption = "Settings";

    /// <summary>Where the start screen's button sits, from the screen's centre (y up).</summary>
    public static readonly Vector2 StartButtonPosition = new(0f, -60f);

    /// <summary>Where the pause button sits, from the top-left corner (y up); the pause screen's play icon takes its place.</summary>
    public static readonly Vector2 PauseButtonPosition = new(56f, -48f);

    // A tutorial hint keeps at least this far from the screen's bottom edge.
    private const float HintMargin = 12f;

    private static readonly Vector2 CornerButtonSize = new(64f, 64f);
    private static readonly Vector2 MenuItemSize = new(56f, 56f);

    /// <summary>The save controller and stat loader of a campaign scene; a level played alone keeps no record.</summary>
    internal static void BuildRecord(LevelBuild b)
    {
        if (!b.Level.KeepsProgress)
            return;
        b.World.CreateObject("Save Controller").AddComponent<SaveController>().saveDefaults = GameDefaults.NewPlayerSave();
        b.World.CreateObject("Stat Loader").AddComponent<StatLoader>().playerStats = b.Assets.PlayerStats;
    }

    internal static void BuildTransition(LevelBuild b)
    {
        b.Transition = b.World.CreateObject("Level Screens").AddComponent<LevelTransition>();
        b.Transition.modeLevel = GameCore.LevelGen.EndlessMode.IsModeScene(b.Level.ScenePath);
    }

    internal static void BuildEndScreens(LevelBuild b) => BuildEndCanvas(b.World, b.Transition!, b.World.FindObjectOfType<LevelScore>());

    internal static void BuildStartScreen(LevelBuild b)
    {
        if (b.Level.ShowsStartScreen)
            BuildStartCanvas(b.World);
    }

    internal static void BuildReadyMoment(LevelBuild b)
    {
        if (!b.Level.ShowsReadyMoment)
            return;
        var world = b.World;
        var canvas = UIBuild.Canvas(world, "Ready Canvas", ReadyCanvasOrder);
        var root = canvas.Transform;
        var backdrop = UIBuild.Fill(world, root, "Ready Backdrop");
        var image = UIBuild.Image(backdrop.SceneObject, null, UIBuild.Night.WithAlpha(0.22f), blocksPointer: true);
        // Just over the bottom of the play band, clear of the shop and the hint under it.
        float y = Canvas.ScreenSize.Y * 0.5f - PlayArea.Bottom + 40f;
        var button = UIBuild.TextButton(world, root, "Ready Button", "", new Vector2(0f, y), new Vector2(300f, 60f), UIBuild.Sky, 28f);
        button.IsInitialFocus = true;

        var ready = canvas.SceneObject.AddComponent<ReadyMoment>();
        ready.canvas = canvas;
        ready.backdrop = image;
        ready.startButton = button;
        ready.promptLabel = button.SceneObject.GetComponentInChildren<TextLabel>();

        // In the world, over the planet: sized from the camera so it reads the same on every level.
        float view = PlayArea.CameraSize(b.Level);
        var marker = world.CreateObject("Danger Marker");
        var mark = world.CreateObject("Mark", marker.Transform).AddComponent<WorldText>();
        mark.Text = ReadyMoment.DangerMark;
        // 52 and 24 px on screen, sizes the screens already draw, so no glyphs are made for them alone.
        mark.FontSize = view * 52f / (Canvas.ScreenSize.Y * 0.5f);
        mark.Transform.LocalPosition = new Vector3(0f, view * 0.035f, 0f);
        mark.Color = UIBuild.Gold;
        mark.SortingOrder = FeedbackScene.DamageTextOrder - 1;
        var seconds = world.CreateObject("Seconds", marker.Transform).AddComponent<WorldText>();
        seconds.FontSize = view * 24f / (Canvas.ScreenSize.Y * 0.5f);
        seconds.Color = UIBuild.Ink;
        seconds.Transform.LocalPosition = new Vector3(0f, -view * 0.06f, 0f);
        seconds.SortingOrder = FeedbackScene.DamageTextOrder - 1;
        marker.SetActive(false);
        ready.marker = marker;
        ready.markText = mark;
        ready.secondsText = seconds;
    }

    internal static void BuildSettingsScreen(LevelBuild b)
    {
        GameSettings.EnsureLoaded();
        SettingsScreenBuilder.Build(b.World);
    }

    // The first scene of a run is shown as it opens; every later one comes up through black.
    internal static void BuildSceneFade(LevelBuild b) =>
        BuildFade(b.World, startsBlack: b.World.Scenes.ScenesLoaded > 0, fadesIn: true);

    /// <summary>The curtain of a scene change, over everything (the loading screen too).</summary>
    public static SceneFade BuildFade(World world, bool startsBlack, bool fadesIn)
    {
        var canvas = UIBuild.Canvas(world, "Fade Canvas", FadeCanvasOrder);
        var curtain = UIBuild.Fill(world, canvas.Transform, "Curtain");
        var image = UIBuild.Image(curtain.SceneObject, null, Color4.FromRgb(0x000000), blocksPointer: false);
        var fade = canvas.SceneObject.AddComponent<SceneFade>();
        fade.curtain = image;
        fade.startsBlack = startsBlack;
        fade.fadesIn = fadesIn;
        return fade;
    }

    // The level dimmed behind a card; the play icon where the pause button is, so that button seems
    // to turn into it. Its backdrop covers the shop, the merge button and the offer.
    internal static void BuildPauseScreen(World world)
    {
        var canvas = UIBuild.Canvas(world, "Pause Canvas", PauseCanvasOrder);
        var panelRect = UIBuild.Fill(world, canvas.Transform, "Pause Panel");
        UIBuild.Image(panelRect.SceneObject, null, UIBuild.Night.WithAlpha(0.72f), blocksPointer: true);
        var p = panelRect.Transform;

        var playSlot = UIBuild.Rect(world, p, "Play", UIBuild.TopLeft, PauseButtonPosition, CornerButtonSize);
        var play = UIBuild.IconButton(playSlot, SpriteNames.IconPlay);

        // Narrow enough to leave the fold-out menu's column clear, should it be open.
        var cardRect = UIBuild.Rect(world, p, "Pause Card", UIBuild.Centre, new Vector2(0f, -30f), new Vector2(360f, 510f));
        UIBuild.Image(cardRect.SceneObject, SpriteNames.Panel, UIBuild.CardBlue, blocksPointer: true);
        var c = cardRect.Transform;
        UIBuild.Label(world, c, "Title", PauseScreen.Title, UIBuild.Centre, new Vector2(0f, 188f), new Vector2(320f, 64f), 52f, UIBuild.Gold);
        var resume = UIBuild.TextButton(world, c, "Resume Button", PauseScreen.ResumeCaption, new Vector2(0f, 106f),
            new Vector2(260f, 80f), UIBuild.Sky, 36f);
        var retry = UIBuild.TextButton(world, c, "Retry Button", PauseScreen.RetryCaption, new Vector2(0f, 2f),
            new Vector2(260f, 72f), UIBuild.Flame, 32f);
        retry.SceneObject.AddComponent<RetryButton>();
        resume.IsInitialFocus = true;
        resume.IsCancel = true;
        UIBuild.TextButton(world, c, "Settings Button", SettingsCaption, new Vector2(-82f, -94f), new Vector2(156f, 64f), UIBuild.Slate, 28f)
            .SceneObject.AddComponent<SettingsButton>();
        UIBuild.TextButton(world, c, "Levels Button", LevelMapScreen.OpenCaption, new Vector2(82f, -94f), new Vector2(156f, 64f), UIBuild.Slate, 28f)
            .SceneObject.AddComponent<LevelMapButton>();
        UIBuild.TextButton(world, c, "Quit Button", QuitButton.Caption, new Vector2(0f, -178f), new Vector2(260f, 64f), UIBuild.Slate, 30f)
            .SceneObject.AddComponent<QuitButton>();

        panelRect.SceneObject.SetActive(false);
        var screen = canvas.SceneObject.AddComponent<PauseScreen>();
        screen.panel = panelRect.SceneObject;
        screen.resumeButton = resume;
        screen.playButton = play;
    }

    internal static void BuildGameBar(LevelBuild b)
    {
        var world = b.World;
        var canvas = UIBuild.Canvas(world, "Game Canvas", GameCanvasOrder);
        canvas.SceneObject.AddComponent<GameCanvas>();
        var root = canvas.Transform;
        b.GameBar = root;

        var pauseSlot = UIBuild.Rect(world, root, "Pause", UIBuild.TopLeft, PauseButtonPosition, CornerButtonSize);
        var pause = UIBuild.IconButton(pauseSlot, SpriteNames.IconPause).SceneObject.AddComponent<PauseButton>();
        pause.pauseSprite = Sprite.Get(SpriteNames.IconPause);
        pause.playSprite = Sprite.Get(SpriteNames.IconPlay);

        var label = UIBuild.Label(world, root, "Level Label", "", UIBuild.Top, new Vector2(0f, -44f), new Vector2(280f, 48f), 34f, UIBuild.Ink);
        // Outside the level sequence (one level file played alone) there is no level number to show.
        if (b.Level.KeepsProgress)
            label.SceneObject.AddComponent<LevelIndicator>().textMesh = label;
        else
            label.Text = b.Level.Name;

        BuildMenu(world, root);
    }

    // The hint fills the strip under the play area, where later levels have their shop.
    internal static void BuildHint(LevelBuild b)
    {
        if (b.Level.TutorialHint.Length > 0)
            HintText.Build(b.World, b.GameBar!, b.Level.TutorialHint, Canvas.ScreenSize.Y - PlayArea.Bottom, HintMargin, UIBuild.Mist.WithAlpha(0.92f));
    }

    // The items come before the menu button among the menu's children, so they fold in under it.
    private static void BuildMenu(World world, Transform root)
    {
        var menu = UIBuild.Rect(world, root, "Menu", UIBuild.TopRight, new Vector2(-56f, -48f), CornerButtonSize);

        var retrySlot = UIBuild.Rect(world, menu.Transform, "Retry", UIBuild.Centre, Vector2.Zero, MenuItemSize);
        UIBuild.IconButton(retrySlot, SpriteNames.IconRetry).SceneObject.AddComponent<RetryButton>();
        retrySlot.SceneObject.SetActive(false);

        var (soundSlot, hapticSlot) = FeedbackScene.BuildSwitches(world, menu.Transform, MenuItemSize);

        var settingsSlot = UIBuild.Rect(world, menu.Transform, "Settings", UIBuild.Centre, Vector2.Zero, MenuItemSize);
        UIBuild.IconButton(settingsSlot, SpriteNames.IconSettings).SceneObject.AddComponent<SettingsButton>();
        settingsSlot.SceneObject.SetActive(false);

        var buttonSlot = UIBuild.Fill(world, menu.Transform, "Menu Button");
        var menuButton = UIBuild.IconButton(buttonSlot, SpriteNames.IconMenu).SceneObject.AddComponent<MenuButton>();
        menuButton.childButtons = new[] { retrySlot, soundSlot, hapticSlot, settingsSlot };
    }

    private static void BuildEndCanvas(World world, LevelTransition transition, LevelScore? score)
    {
        var canvas = UIBuild.Canvas(world, "End Canvas", EndCanvasOrder);
        canvas.SceneObject.AddComponent<GameEndCanvas>();
        var root = canvas.Transform;

        (transition.levelSuccessPanel, transition.successImage, transition.successButton, transition.successText) =
            BuildEndPanel(world, root, "Success", UIBuild.CardBlue, UIBuild.Gold, SuccessTitle, SuccessText, SuccessCaption, UIBuild.Sky, SuccessCardHeight);
        if (score is not null)
            BuildStars(world, canvas.SceneObject, transition.successImage.Transform, score);
        (transition.levelFailPanel, transition.failImage, transition.failButton, transition.failText) =
            BuildEndPanel(world, root, "Fail", UIBuild.CardDusk, UIBuild.Ember, FailTitle, FailText, FailCaption, UIBuild.Flame, FailCardHeight);
    }

    private const float SuccessCardHeight = 460f;
    private const float FailCardHeight = 320f;
    private static readonly Vector2 StarSize = new(72f, 72f);

    // Between the text and the button: the star slots, the time against the par, and "New best".
    // The display sits on the canvas, which is always on: the card is off until the level ends,
    // and the score is known just before it shows.
    private static void BuildStars(World world, SceneObject host, Transform card, LevelScore score)
    {
        var display = host.AddComponent<StarsDisplay>();
        display.score = score;
        display.slots = new UIRect[3];
        display.wonStars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = UIBuild.Rect(world, card, "Star Slot " + (i + 1), UIBuild.Centre, new Vector2((i - 1) * StarsDisplay.SlotSpacing, 30f), StarSize);
            UIBuild.Image(slot.SceneObject, SpriteNames.Star, UIBuild.Night.WithAlpha(0.55f), blocksPointer: false);
            var won = UIBuild.Fill(world, slot.Transform, "Star");
            display.slots[i] = slot;
            display.wonStars[i] = UIBuild.Image(won.SceneObject, SpriteNames.Star, UIBuild.Gold, blocksPointer: false);
        }
        display.timeText = UIBuild.Label(world, card, "Time", "", UIBuild.Centre, new Vector2(0f, -36f), new Vector2(400f, 30f), 22f, UIBuild.Mist);
        display.newBest = UIBuild.Label(world, card, "New Best", StarsDisplay.NewBestText, UIBuild.Centre, new Vector2(0f, -74f), new Vector2(300f, 34f), 28f, UIBuild.Gold);
        display.newBest.SceneObject.SetActive(false);
    }

    // A backdrop over the whole screen (it keeps the pointer off the level) with a card in the middle.
    private static (Image panel, Image card, Button button, TextLabel text) BuildEndPanel(World world, Transform root, string name, Color4 cardColor,
        Color4 titleColor, string title, string text, string caption, Color4 buttonColor, float cardHeight)
    {
        var panelRect = UIBuild.Fill(world, root, name + " Panel");
        var panel = UIBuild.Image(panelRect.SceneObject, null, UIBuild.Night.WithAlpha(0f), blocksPointer: true);

        var cardRect = UIBuild.Rect(world, panelRect.Transform, name + " Card", UIBuild.Centre, new Vector2(0f, 40f), new Vector2(440f, cardHeight));
        var card = UIBuild.Image(cardRect.SceneObject, SpriteNames.Panel, cardColor, blocksPointer: true);
        var c = cardRect.Transform;
        float top = cardHeight / 2f;
        UIBuild.Label(world, c, "Title", title, UIBuild.Centre, new Vector2(0f, top - 72f), new Vector2(400f, 60f), 46f, titleColor);
        var textLabel = UIBuild.Label(world, c, "Text", text, UIBuild.Centre, new Vector2(0f, top - 130f), new Vector2(400f, 36f), 24f, UIBuild.Mist);
        var button = UIBuild.TextButton(world, c, caption + " Button", caption, new Vector2(0f, 82f - top), new Vector2(250f, 76f), buttonColor, 34f);
        button.IsInitialFocus = true;
        GameCore.Replays.KeepReplayButton.Build(world, panelRect.Transform, new Vector2(0f, 40f - top - 50f));

        panelRect.SceneObject.SetActive(false);
        return (panel, card, button, textLabel);
    }

    private static void BuildStartCanvas(World world)
    {
        var canvas = UIBuild.Canvas(world, "Start Canvas", StartCanvasOrder);
        var root = canvas.Transform;
        var backdrop = UIBuild.Fill(world, root, "Backdrop");
        UIBuild.Image(backdrop.SceneObject, null, UIBuild.Night.WithAlpha(0.84f), blocksPointer: true);

        UIBuild.Label(world, root, "Title", "Orbitfall", UIBuild.Centre, new Vector2(0f, 190f), new Vector2(500f, 96f), 78f, UIBuild.Gold);
        UIBuild.Label(world, root, "Tagline", "Shoot every planet down", UIBuild.Centre, new Vector2(0f, 112f), new Vector2(500f, 36f), 28f, UIBuild.Ink);
        UIBuild.Label(world, root, "Tagline 2", "before one of them bursts.", UIBuild.Centre, new Vector2(0f, 76f), new Vector2(500f, 36f), 28f, UIBuild.Ink);
        var button = UIBuild.TextButton(world, root, "Start Button", StartCaption, StartButtonPosition, new Vector2(280f, 88f), UIBuild.Sky, 40f);
        button.IsInitialFocus = true;
        UIBuild.TextButton(world, root, "Settings Button", SettingsCaption, StartButtonPosition + new Vector2(0f, -96f), new Vector2(240f, 64f),
            UIBuild.Slate, 30f).SceneObject.AddComponent<SettingsButton>();
        UIBuild.TextButton(world, root, "Levels Button", LevelMapScreen.OpenCaption, StartButtonPosition + new Vector2(0f, -176f), new Vector2(240f, 64f),
            UIBuild.Slate, 30f).SceneObject.AddComponent<LevelMapButton>();
        UIBuild.TextButton(world, root, "Quit Button", QuitButton.Caption, StartButtonPosition + new Vector2(0f, -256f), new Vector2(240f, 64f),
            UIBuild.Slate, 30f).SceneObject.AddComponent<QuitButton>();

        var start = canvas.SceneObject.AddComponent<GameStartCanvas>();
        start.gameStartButton = button;
        start.canvas = canvas;
    }
}
