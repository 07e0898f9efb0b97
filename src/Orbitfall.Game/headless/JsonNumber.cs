using System.Globalization;

namespace GameCore.Headless;

/// <summary>A number as a JSON line carries it: three decimals at most, and null for NaN or an infinity, which JSON cannot hold.</summary>
internal static class JsonNumber
{
    public static string Of(double value) =>
        double.IsFinite(value) ? value.ToString("0.###", CultureInfo.InvariantCulture) : "null";
}
