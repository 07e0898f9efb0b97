namespace Orbitfall.Engine.Tests.Tweens;

public class EasingTests
{
    // Values of the standard closed forms, worked out by hand or in double precision:
    // c1 = 1.70158, c3 = c1 + 1, c2 = 1.525 c1 (back); elastic periods 0.3 (in, out) and 0.45 (in-out);
    // bounce pieces n = 7.5625, d = 2.75. Halfway through every in-out curve is 0.5.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25)]
    [InlineData(Ease.Linear, 0.5f, 0.5)]
    [InlineData(Ease.Linear, 0.75f, 0.75)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625)]
    [InlineData(Ease.InQuad, 0.5f, 0.25)]
    [InlineData(Ease.InQuad, 0.75f, 0.5625)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75)]
    [InlineData(Ease.OutQuad, 0.75f, 0.9375)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875)]
    [InlineData(Ease.InCubic, 0.25f, 0.015625)]
    [InlineData(Ease.InCubic, 0.5f, 0.125)]
    [InlineData(Ease.InCubic, 0.75f, 0.421875)]
    [InlineData(Ease.OutCubic, 0.25f, 0.578125)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875)]
    [InlineData(Ease.OutCubic, 0.75f, 0.984375)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375)]
    [InlineData(Ease.InQuart, 0.25f, 0.00390625)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625)]
    [InlineData(Ease.InQuart, 0.75f, 0.31640625)]
    [InlineData(Ease.OutQuart, 0.25f, 0.68359375)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375)]
    [InlineData(Ease.OutQuart, 0.75f, 0.99609375)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875)]
    [InlineData(Ease.InQuint, 0.25f, 0.0009765625)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125)]
    [InlineData(Ease.InQuint, 0.75f, 0.2373046875)]
    [InlineData(Ease.OutQuint, 0.25f, 0.7626953125)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875)]
    [InlineData(Ease.OutQuint, 0.75f, 0.9990234375)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375)]
    [InlineData(Ease.InSine, 0.25f, 0.0761204675)]   // 1 - cos(pi/8)
    [InlineData(Ease.InSine, 0.5f, 0.292893219)]     // 1 - sqrt(2)/2
    [InlineData(Ease.InSine, 0.75f, 0.617316568)]    // 1 - cos(3pi/8)
    [InlineData(Ease.OutSine, 0.25f, 0.382683432)]   // sin(pi/8)
    [InlineData(Ease.OutSine, 0.5f, 0.707106781)]
    [InlineData(Ease.OutSine, 0.75f, 0.923879533)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146446609)] // (1 - sqrt(2)/2) / 2
    [InlineData(Ease.InOutSine, 0.5f, 0.5)]
    [InlineData(Ease.InOutSine, 0.75f, 0.853553391)]
    [InlineData(Ease.InExpo, 0.25f, 0.00552427173)]  // 2^-7.5
    [InlineData(Ease.InExpo, 0.5f, 0.03125)]         // 2^-5
    [InlineData(Ease.InExpo, 0.75f, 0.176776695)]    // 2^-2.5
    [InlineData(Ease.OutExpo, 0.25f, 0.823223305)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875)]
    [InlineData(Ease.OutExpo, 0.75f, 0.994475728)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625)]    // 2^-5 / 2
    [InlineData(Ease.InOutExpo, 0.5f, 0.5)]
    [InlineData(Ease.InOutExpo, 0.75f, 0.984375)]
    [InlineData(Ease.InCirc, 0.25f, 0.0317541634)]   // 1 - sqrt(15)/4
    [InlineData(Ease.InCirc, 0.5f, 0.133974596)]     // 1 - sqrt(3)/2
    [InlineData(Ease.InCirc, 0.75f, 0.338562172)]
    [InlineData(Ease.OutCirc, 0.25f, 0.661437828)]   // sqrt(7)/4
    [InlineData(Ease.OutCirc, 0.5f, 0.866025404)]
    [InlineData(Ease.OutCirc, 0.75f, 0.968245837)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669872981)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5)]
    [InlineData(Ease.InOutCirc, 0.75f, 0.933012702)]
    [InlineData(Ease.InBack, 0.25f, -0.0641365625)]  // c3/64 - c1/16: dips below the start
    [InlineData(Ease.InBack, 0.5f, -0.0876975)]
    [InlineData(Ease.InBack, 0.75f, 0.182590312)]
    [InlineData(Ease.OutBack, 0.25f, 0.817409688)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975)]      // overshoots the end
    [InlineData(Ease.OutBack, 0.75f, 1.06413656)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818437)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5)]
    [InlineData(Ease.InOutBack, 0.75f, 1.09968184)]
    [InlineData(Ease.InElastic, 0.25f, -0.00552427173)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625)]    // -2^-5 sin(-23pi/6) = -2^-5 / 2
    [InlineData(Ease.InElastic, 0.75f, 0.0883883476)]
    [InlineData(Ease.OutElastic, 0.25f, 0.911611652)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625)]
    [InlineData(Ease.OutElastic, 0.75f, 1.00552427)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694444)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5)]
    [InlineData(Ease.InOutElastic, 0.75f, 0.988030556)]
    [InlineData(Ease.InBounce, 0.25f, 0.02734375)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375)]
    [InlineData(Ease.InBounce, 0.75f, 0.52734375)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625)]  // first arc: 7.5625 / 16
    [InlineData(Ease.OutBounce, 0.5f, 0.765625)]     // second arc
    [InlineData(Ease.OutBounce, 0.75f, 0.97265625)]  // third arc
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5)]
    [InlineData(Ease.InOutBounce, 0.75f, 0.8828125)]
    public void Curves_match_the_standard_formulas(Ease ease, float t, double expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-6);
    }

    public static TheoryData<Ease> EveryEase()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    // Tweens land exactly on their end values only if every curve is exactly 0 and 1 at its ends.
    [Theory]
    [MemberData(nameof(EveryEase))]
    public void Every_curve_starts_at_exactly_0_ends_at_exactly_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }
}
