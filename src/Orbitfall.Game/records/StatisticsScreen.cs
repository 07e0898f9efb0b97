using System.Globalization;
using System.Numerics;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace GameCore.Records;

/// <summary>
/// What the player has done, from the <see cref="RecordBook"/>: levels won and lost, stars, planets
/// shot down, bursts, crossings, coins earned and spent, time played, and the power-ups picked by
/// kind. Opened from the level map with <see cref="Open"/>; Back closes it.
/// </summary>
public sealed class StatisticsScreen : Component
{
    /// <summary>Above the level map that opens it.</summary>
    public const int CanvasOrder = 47;

    public const string Title = "Statistics";
    public const string PowerUpsCaption = "Power-ups picked";
    public const string BackCaption = "Back";

    private const float RowHeight = 30f;
    private Button? _back;

    public Button BackButton => _back!;
    public bool IsOpen => !IsDestroyed;

    /// <summary>The rows above the power-ups: each caption with its value as the book holds it now.</summary>
    public static IReadOnlyList<(string Caption, string Value)> Rows() => new (string, string)[]
    {
        ("Levels won", Count(RecordBook.Stat(RecordBook.Won))),
        ("Levels lost", Count(RecordBook.Stat(RecordBook.Lost))),
        ("Stars", Count(RecordBook.Stat(RecordBook.StarsEarned))),
        ("Planets shot down", Count(RecordBook.Stat(RecordBook.PlanetsDown))),
        ("Bursts", Count(RecordBook.Stat(RecordBook.Bursts))),
        ("Crossings", Count(RecordBook.Stat(RecordBook.Crossings))),
        ("Coins earned", Count(RecordBook.Stat(RecordBook.CoinsEarned))),
        ("Coins spent", Count(RecordBook.Stat(RecordBook.CoinsSpent))),
        ("Time played", Duration(RecordBook.Seconds)),
    };

    private static string Count(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Hours and minutes past an hour, minutes and seconds under it.</summary>
    public static string Duration(double seconds)
    {
        long s = (long)Math.Floor(Math.Max(0, seconds));
        return s >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{s / 3600} h {s % 3600 / 60:00} min")
            : string.Create(CultureInfo.InvariantCulture, $"{s / 60} min {s % 60:00} s");
    }

    public static StatisticsScreen Open(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var (canvas, card) = UIBuild.CardScreen(world, "Statistics Canvas", "Statistics Card", CanvasOrder, 0.9f, new Vector2(480f, 880f),
            Title, 388f, new Vector2(420f, 60f), 46f);
        var screen = canvas.SceneObject.AddComponent<StatisticsScreen>();

        float y = 320f;
        foreach (var (caption, value) in Rows())
        {
            Row(world, card, caption, value, y, UIBuild.Ink);
            y -= RowHeight + 4f;
        }
        y -= 14f;
        UIBuild.Label(world, card, "Power-ups", PowerUpsCaption, UIBuild.Centre, new Vector2(0f, y), new Vector2(420f, RowHeight), 24f, UIBuild.Gold);
        y -= RowHeight + 6f;
        foreach (var kind in PowerUpKinds.Names)
        {
            Row(world, card, kind, Count(RecordBook.Picks(kind)), y, UIBuild.Mist);
            y -= RowHeight;
        }

        screen._back = UIBuild.TextButton(world, card, "Back Button", BackCaption, new Vector2(0f, -380f), new Vector2(300f, 68f), UIBuild.Sky, 30f);
        screen._back.IsCancel = true;
        screen._back.IsInitialFocus = true;
        screen._back.OnClick += screen.Close;
        return screen;
    }

    private static void Row(World world, Transform card, string caption, string value, float y, Color4 color)
    {
        var name = UIBuild.Label(world, card, caption, caption, UIBuild.Centre, new Vector2(-70f, y), new Vector2(280f, RowHeight - 2f), 22f, color);
        name.Alignment = TextAlignment.Left;
        var shown = UIBuild.Label(world, card, caption + " Value", value, UIBuild.Centre, new Vector2(145f, y), new Vector2(140f, RowHeight - 2f), 22f, color);
        shown.Alignment = TextAlignment.Right;
    }

    /// <summary>Closes the screen (as Back does).</summary>
    public void Close() => World.Destroy(SceneObject);
}
