using System.Globalization;

namespace GameCore.Headless;

/// <summary>Game-time intervals in which the pointer is held, written like "2-4,10-12.5".</summary>
public sealed class HoldSchedule
{
    private readonly List<(double from, double to)> _intervals;

    private HoldSchedule(List<(double, double)> intervals) => _intervals = intervals;

    public static HoldSchedule None { get; } = new(new List<(double, double)>());

    public IReadOnlyList<(double from, double to)> Intervals => _intervals;

    public bool IsHeld(double seconds)
    {
        foreach (var (from, to) in _intervals)
        {
            if (seconds >= from && seconds < to)
                return true;
        }
        return false;
    }

    public static bool TryParse(string text, out HoldSchedule schedule, out string error)
    {
        schedule = None;
        error = "";
        var list = new List<(double, double)>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            if (ends.Length != 2 ||
                !double.TryParse(ends[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double a) ||
                !double.TryParse(ends[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double b))
            {
                error = $"\"{part}\" is not an interval like 2-4";
                return false;
            }
            if (a < 0 || b <= a)
            {
                error = $"\"{part}\" must start at 0 or later and end after it starts";
                return false;
            }
            list.Add((a, b));
        }
        schedule = new HoldSchedule(list);
        return true;
    }
}
