using System.Globalization;

namespace GameCore.Headless;

/// <summary>
/// When a headless run taps: at listed game times ("3.5,7,12"), or "auto": whenever the ship is
/// within reach of a usable bridge end leading to a planet other than the one it left last.
/// </summary>
public sealed class TapSchedule
{
    private readonly double[] _times;

    private TapSchedule(double[] times, bool auto)
    {
        _times = times;
        IsAuto = auto;
    }

    public static TapSchedule None { get; } = new(Array.Empty<double>(), false);
    public static TapSchedule Auto { get; } = new(Array.Empty<double>(), true);

    public bool IsAuto { get; }
    public IReadOnlyList<double> Times => _times;

    /// <summary>Whether a listed tap falls in the frame that covers [from, to).</summary>
    public bool TapsBetween(double from, double to)
    {
        foreach (var t in _times)
        {
            if (t >= from && t < to)
                return true;
        }
        return false;
    }

    public static bool TryParse(string text, out TapSchedule schedule, out string error)
    {
        error = "";
        schedule = None;
        if (text.Trim().Equals("auto", StringComparison.OrdinalIgnoreCase))
        {
            schedule = Auto;
            return true;
        }
        var times = new List<double>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || t < 0 || !double.IsFinite(t))
            {
                error = $"\"{part}\" is not a game time in seconds (or use \"auto\")";
                return false;
            }
            times.Add(t);
        }
        times.Sort();
        schedule = new TapSchedule(times.ToArray(), false);
        return true;
    }
}
