using System.Text.Json;
using GameCore.Headless;

namespace Orbitfall.Game.Tests.headless;

/// <summary>The JSON lines of headless runs stay valid JSON whatever a run measured.</summary>
public class ResultJsonTests
{
    [Theory]
    [InlineData(float.NaN, double.PositiveInfinity)]
    [InlineData(float.PositiveInfinity, double.NaN)]
    [InlineData(0.5f, 12.25)]
    public void Numbers_that_JSON_cannot_hold_are_written_as_null(float peak, double seconds)
    {
        var result = new HeadlessRun.Result { PeakFill = peak, Seconds = seconds, FirstFillSeconds = seconds };
        var record = new HeadlessCampaign.SceneRecord { Scene = "Scenes/Levels/Level01", PeakFill = peak, Seconds = seconds, Difficulty = peak };
        foreach (var line in new[] { result.ToJson(), record.ToJson() })
        {
            using var doc = JsonDocument.Parse(line);
            var fill = doc.RootElement.GetProperty("peakFill");
            if (float.IsFinite(peak))
                Assert.Equal(peak, fill.GetSingle());
            else
                Assert.Equal(JsonValueKind.Null, fill.ValueKind);
            var time = doc.RootElement.GetProperty("seconds");
            Assert.Equal(double.IsFinite(seconds) ? JsonValueKind.Number : JsonValueKind.Null, time.ValueKind);
        }
    }
}
