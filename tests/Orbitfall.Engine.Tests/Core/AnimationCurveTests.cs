using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Core;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)] // held before the first key
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)] // flat tangents: smoothstep midpoint
    [InlineData(0.25f, 0.15625f)] // 3t^2 - 2t^3
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)] // held after the last key
    public void Hermite_between_flat_keys_is_smoothstep(float t, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.77f)]
    public void Matching_tangents_give_a_straight_line(float t)
    {
        var curve = AnimationCurve.Linear(0, 2, 1, 4);
        Assert.Equal(2 + 2 * t, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Empty_curve_is_zero_and_keys_stay_sorted()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        var c = new AnimationCurve();
        c.AddKey(1, 10);
        c.AddKey(0, 5);
        Assert.Equal(new[] { 0f, 1f }, c.Keys.Select(k => k.Time));
    }
}
