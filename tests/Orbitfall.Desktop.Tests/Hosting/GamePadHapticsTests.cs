using Orbitfall.Desktop;
using Orbitfall.Engine;

namespace Orbitfall.Desktop.Tests.Hosting;

public class GamePadHapticsTests
{
    private sealed class FakeMotor : IRumbleMotor
    {
        public bool IsConnected { get; set; } = true;
        public List<(float Low, float High)> Calls { get; } = new();
        public void Set(float low, float high) => Calls.Add((low, high));
        public float Current => Calls.Count == 0 ? 0f : Calls[^1].Low;
    }

    private readonly FakeMotor _motor = new();
    private readonly ManualClock _clock = new();

    private GamePadHaptics Haptics() => new(_motor, _clock);

    [Theory]
    [InlineData(HapticPreset.Light, 0.25f, 35)]
    [InlineData(HapticPreset.Heavy, 0.8f, 60)]
    public void APreset_RumblesForItsTimeThenStops(HapticPreset preset, float strength, long ms)
    {
        var h = Haptics();
        h.Play(preset);
        Assert.Equal(strength, _motor.Current);
        _clock.Advance(ms - 1);
        h.Update();
        Assert.Equal(strength, _motor.Current);
        _clock.Advance(1);
        h.Update();
        Assert.Equal(0f, _motor.Current);
        Assert.False(h.IsRumbling);
    }

    [Fact]
    public void ALightTapDuringAHeavyOne_NeitherWeakensNorShortensIt()
    {
        var h = Haptics();
        h.Play(HapticPreset.Heavy);
        _clock.Advance(10);
        h.Play(HapticPreset.Light);
        Assert.Equal(GamePadHaptics.HeavyStrength, _motor.Current);
        _clock.Advance(45); // 55 ms in: the light one would have ended at 45
        h.Update();
        Assert.Equal(GamePadHaptics.HeavyStrength, _motor.Current);
        _clock.Advance(5);
        h.Update();
        Assert.Equal(0f, _motor.Current);
    }

    [Fact]
    public void AHeavyTapDuringALightOne_TakesOverAndRunsItsFullTime()
    {
        var h = Haptics();
        h.Play(HapticPreset.Light);
        _clock.Advance(30);
        h.Play(HapticPreset.Heavy);
        Assert.Equal(GamePadHaptics.HeavyStrength, _motor.Current);
        _clock.Advance(59);
        h.Update();
        Assert.True(h.IsRumbling);
        _clock.Advance(1);
        h.Update();
        Assert.False(h.IsRumbling);
    }

    [Fact]
    public void Stop_EndsTheRumbleAtOnce_AndOnlyOnce()
    {
        var h = Haptics();
        h.Play(HapticPreset.Heavy);
        h.Stop();
        h.Stop();
        Assert.Equal(new[] { (0.8f, 0.8f), (0f, 0f) }, _motor.Calls);
    }

    [Fact]
    public void WithoutAPad_NothingIsSent()
    {
        _motor.IsConnected = false;
        var h = Haptics();
        h.Play(HapticPreset.Heavy);
        h.Update();
        h.Stop();
        Assert.Empty(_motor.Calls);
    }
}
