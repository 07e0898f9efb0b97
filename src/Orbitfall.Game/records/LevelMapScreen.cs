using System.Globalization;
using System.Numerics;
using GameCore.LevelGen;
using GameCore.Scenes;
using GameCore.UI;
using Orbitfall.Engine;
using TarnwickGames.LevelSystem;

namespace GameCore.Records;

/// <summary>
/// The level map: the lap's levels in order with the tutorials apart, each with its stars and best
/// time on this lap. A reached level is played again by pressing it, with the ship as it is now
/// (the planets follow its strength as always); later ones are locked. Opened over the start or
/// the pause screen with <see cref="Open"/>; it needs no game time, so it works behind a pause.
/// </summary>
public sealed class LevelMapScreen : Component
{
    /// <summary>Above the start and pause screens that open it, under the settings.</summary>
    public const int CanvasOrder = 46;

    public const string Title = "Levels";
    public const string OpenCaption = "Levels";
    public const string TutorialsCaption = "Tutorials";
    public const string StatisticsCaption = "Statistics";
    public const string BackCaption = "Back";
    public const string LockedText = "Locked";
    public const string NotWonText = "not won";

    private static readonly Vector2 LevelCell = new(146f, 110f);
    private static readonly Vector2 TutorialCell = new(146f, 84f);
    private const float ColumnStep = 155f;
    private const float RowStep = 120f;
    private const float SmallStar = 24f;

    private readonly List<(LevelMap.Entry Entry, Button Button)> _cells = new();
    private Button? _back;
    private Button? _statistics;
    private Button? _endless;
    private Button? _daily;
    private GameCore.Replays.WatchBestButton? _watch;
    private Action? _onClosed;

    public IReadOnlyList<(LevelMap.Entry Entry, Button Button)> Cells => _cells;
    public Button BackButton => _back!;
    public Button StatisticsButton => _statistics!;
    public Button EndlessButton => _endless!;
    public Button DailyButton => _daily!;
    public Button WatchBestButton => _watch!.button!;
    public bool IsOpen => !IsDestroyed;

    /// <summary>The cell of a scene by its build index.</summary>
    public Button CellOf(int buildIndex) => _cells.First(c => c.Entry.BuildIndex == buildIndex).Button;

    /// <summary>Opens the map over everything but the settings and a scene change's curtain; <paramref name="onClosed"/> runs when Back closes it.</summary>
    public static LevelMapScreen Open(World world, Action? onClosed = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var factory = world.Scenes.Factory as GameSceneFactory;
        var entries = LevelMap.Of(world.Scenes.BuildList, LevelManager.UILevelIndex, LevelManager.CurrentBuildIndex,
            path => factory?.ParOf(path) ?? 0f);

        var (canvas, card) = UIBuild.CardScreen(world, "Level Map Canvas", "Map Card", CanvasOrder, 0.9f, new Vector2(500f, 920f),
            Title, 408f, new Vector2(440f, 60f), 46f);

        int lap = LevelMap.LapOf(entries);
        var levels = entries.Where(e => !e.Tutorial).ToList();
        int won = levels.Sum(e => e.Record.Stars), most = levels.Sum(e => e.MostStars);
        UIBuild.Label(world, card, "Lap", string.Create(CultureInfo.InvariantCulture, $"Lap {lap}: {won} of {most} stars"), UIBuild.Centre,
            new Vector2(0f, 360f), new Vector2(440f, 32f), 24f, UIBuild.Mist);

        var screen = canvas.SceneObject.AddComponent<LevelMapScreen>();
        for (int i = 0; i < levels.Count; i++)
        {
            // Four rows of three fit a lap of twelve; a longer lap goes on in more rows.
            var at = new Vector2((i % 3 - 1) * ColumnStep, 270f - i / 3 * RowStep);
            screen.AddCell(world, card, levels[i], at, LevelCell, levels[i].Number.ToString(CultureInfo.InvariantCulture), 34f);
        }

        var tutorials = entries.Where(e => e.Tutorial).ToList();
        float tutorialsTop = 270f - (levels.Count + 2) / 3 * RowStep;
        if (tutorials.Count > 0)
        {
            UIBuild.Label(world, card, "Tutorials", TutorialsCaption, UIBuild.Centre, new Vector2(0f, tutorialsTop + 20f), new Vector2(300f, 30f), 22f, UIBuild.Mist);
            for (int i = 0; i < tutorials.Count; i++)
            {
                var at = new Vector2((i % 3 - 1) * ColumnStep, tutorialsTop - 40f - i / 3 * 94f);
                screen.AddCell(world, card, tutorials[i], at, TutorialCell, "Tutorial " + tutorials[i].Number.ToString(CultureInfo.InvariantCulture), 22f);
            }
        }

        // Between the tutorials and the bottom row: the generated levels, open once a lap is done.
        screen._endless = UIBuild.TextButton(world, card, "Endless Button", EndlessMode.EndlessCaption, new Vector2(-100f, -334f), new Vector2(190f, 56f),
            UIBuild.Slate, 26f);
        screen._endless.SceneObject.AddComponent<EndlessEntryButton>();
        screen._daily = UIBuild.TextButton(world, card, "Daily Button", EndlessMode.DailyCaption, new Vector2(100f, -334f), new Vector2(190f, 56f),
            UIBuild.Slate, 26f);
        screen._daily.SceneObject.AddComponent<EndlessEntryButton>().daily = true;
        screen._statistics = UIBuild.TextButton(world, card, "Statistics Button", StatisticsCaption, new Vector2(-ColumnStep, -408f), new Vector2(146f, 64f),
            UIBuild.Slate, 24f);
        var watch = UIBuild.TextButton(world, card, "Watch Best Button", GameCore.Replays.WatchBestButton.Caption, new Vector2(0f, -408f), new Vector2(146f, 64f),
            UIBuild.Slate, 24f);
        screen._watch = watch.SceneObject.AddComponent<GameCore.Replays.WatchBestButton>();
        screen._watch.button = watch;
        screen._watch.caption = watch.SceneObject.GetComponentInChildren<TextLabel>();
        foreach (var (entry, cell) in screen._cells)
            screen._watch.cells.Add((entry.ScenePath, cell));
        screen._back = UIBuild.TextButton(world, card, "Back Button", BackCaption, new Vector2(ColumnStep, -408f), new Vector2(146f, 64f), UIBuild.Sky, 28f);
        screen._back.IsCancel = true;
        var first = screen._cells.FirstOrDefault(c => c.Entry.Current).Button ?? screen._back;
        first.IsInitialFocus = true;
        screen._onClosed = onClosed;
        screen.Wire();
        return screen;
    }

    // A cell: its number or name on top, a slot per star it gives (the won ones gold), the best time.
    private void AddCell(World world, Transform card, LevelMap.Entry entry, Vector2 at, Vector2 size, string name, float nameSize)
    {
        var color = entry.Current ? UIBuild.Sky : UIBuild.Slate;
        var button = UIBuild.TextButton(world, card, "Level " + RecordBook.LevelKey(entry.ScenePath), "", at, size, color, nameSize);
        // The caption the button came with is not used: the cell lays out its own lines.
        button.SceneObject.GetComponentInChildren<TextLabel>()!.SceneObject.SetActive(false);
        var t = button.Transform;
        float half = size.Y / 2f;
        UIBuild.Label(world, t, "Name", name, UIBuild.Centre, new Vector2(0f, half - 26f), new Vector2(size.X - 12f, 38f), nameSize, UIBuild.Ink);
        float starsY = half - 58f;
        for (int s = 0; s < entry.MostStars; s++)
        {
            var slot = UIBuild.Rect(world, t, "Star " + (s + 1), UIBuild.Centre, new Vector2((s - (entry.MostStars - 1) / 2f) * (SmallStar + 4f), starsY),
                new Vector2(SmallStar, SmallStar));
            bool gold = s < entry.Record.Stars;
            UIBuild.Image(slot.SceneObject, SpriteNames.Star, gold ? UIBuild.Gold : UIBuild.Night.WithAlpha(0.6f), blocksPointer: false);
        }
        if (size.Y >= LevelCell.Y)
        {
            string time = !entry.Reached ? LockedText
                : entry.Record.Exists ? entry.Record.BestSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s"
                : NotWonText;
            UIBuild.Label(world, t, "Best", time, UIBuild.Centre, new Vector2(0f, -half + 20f), new Vector2(size.X - 12f, 26f), 20f, UIBuild.Mist);
        }
        button.Interactable = entry.Reached;
        _cells.Add((entry, button));
    }

    private void Wire()
    {
        foreach (var (entry, button) in _cells)
        {
            int buildIndex = entry.BuildIndex;
            button.OnClick += () => Play(buildIndex);
        }
        _back!.OnClick += Close;
        _statistics!.OnClick += OpenStatistics;
    }

    /// <summary>Closes the map (as Back does).</summary>
    public void Close()
    {
        World.Destroy(SceneObject);
        _onClosed?.Invoke();
    }

    private void OpenStatistics() => StatisticsScreen.Open(World);

    // The map goes at once; the level fades out and the chosen one loads behind the curtain.
    private void Play(int buildIndex)
    {
        // Picking a level whose best run to watch plays nothing.
        if (_watch is { IsArmed: true } watch)
        {
            watch.Watch(World.Scenes.BuildList[buildIndex]);
            return;
        }
        World.Destroy(SceneObject);
        var loader = World.FindObjectOfType<LevelLoader>();
        SceneFade.LeaveThen(World, () => LevelManager.Replay(buildIndex, loader));
    }
}
