namespace Orbitfall.Engine.Tests.Tweens;

public class TweenTimingTests
{
    private const float Dt = TweenFixture.Dt;

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_in_the_next_step()
    {
        var f = new TweenFixture();
        var early = new Probe();
        var late = new Probe();
        var hook = f.Obj.AddComponent<FrameHook>();
        f.Step(); // the hook's first update comes after its start phase
        hook.Update = () =>
        {
            f.Tweens.To(early.Get, early.Set, 120f, 1f).SetEase(Ease.Linear);
            hook.Update = null;
        };
        f.Step();
        Assert.Equal(0, early.Writes);

        f.Tweens.To(late.Get, late.Set, 120f, 1f).SetEase(Ease.Linear); // between steps
        Assert.Equal(0, late.Writes);

        f.Step();
        Assert.Equal(1, early.Writes);
        Assert.Equal(1, late.Writes);
        Assert.Equal(1f, early.Value, 1e-4f);
        Assert.Equal(1f, late.Value, 1e-4f);
    }

    // 60 frames of 1/120 s sum to a hair over 0.5; durations within 1e-6 of the sum end on that
    // frame, longer ones on the next. Frames of 0.03 and 0.02 s sum to a hair under their totals.
    [Theory]
    [InlineData(0.5f, Dt, 60)]
    [InlineData(0.5000005f, Dt, 60)]
    [InlineData(0.5001f, Dt, 61)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.3f, 0.03f, 10)]
    [InlineData(4.8f, 0.02f, 240)]
    [InlineData(2f, 1f / 30f, 60)]
    public void The_loop_ends_on_exactly_the_end_value_when_time_reaches_the_duration(float duration, float dt, int frames)
    {
        var f = new TweenFixture();
        var p = new Probe { Value = 0.1f };
        int completed = 0;
        f.Tweens.To(p.Get, p.Set, 7.3f, duration).OnComplete(() => completed++);

        f.Step(frames - 1, dt);
        Assert.NotEqual(7.3f, p.Value);
        Assert.Equal(0, completed);

        f.Step(1, dt);
        Assert.Equal(7.3f, p.Value);
        Assert.Equal(1, completed);

        f.Step(5, dt);
        Assert.Equal(frames, p.Writes);
        Assert.Equal(1, completed);
    }

    // Linear 0 -> 100 over 1 s; frames of dt; values after the first and second step.
    [Theory]
    [InlineData(0.3f, 0.25f, -1f, 20f)]   // delay ends 0.2 s into the second frame
    [InlineData(0.5f, 0.25f, -1f, 0f)]    // delay ends with the second frame: the start is written
    [InlineData(0.1f, 0.25f, 15f, 40f)]   // the first frame already passes 0.15 s into the tween
    [InlineData(0f, 0.25f, 25f, 50f)]
    public void Delay_is_used_up_first_and_the_rest_of_the_frame_moves_the_tween(float delay, float dt, float afterOne, float afterTwo)
    {
        var f = new TweenFixture();
        var p = new Probe();
        f.Tweens.To(p.Get, p.Set, 100f, 1f).SetEase(Ease.Linear).SetDelay(delay);

        f.Step(1, dt);
        if (afterOne < 0f)
            Assert.Equal(0, p.Writes);
        else
            Assert.Equal(afterOne, p.Value, 1e-3f);

        f.Step(1, dt);
        Assert.Equal(afterTwo, p.Value, 1e-3f);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over_not_when_the_tween_is_made()
    {
        var f = new TweenFixture();
        var p = new Probe { Value = 1f };
        f.Tweens.To(p.Get, p.Set, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
        f.Step(10);
        p.Value = 4f; // moved by something else while the tween waits
        f.Step(20);   // 30 frames: the delay is over, the start is read
        Assert.Equal(4f, p.Value, 1e-4f);
        f.Step(30);
        Assert.Equal(7f, p.Value, 1e-4f);
        f.Step(30);
        Assert.Equal(10f, p.Value);
    }

    [Fact]
    public void Zero_duration_completes_on_its_first_step()
    {
        var f = new TweenFixture();
        var p = new Probe();
        int completed = 0;
        var h = f.Tweens.To(p.Get, p.Set, 5f, 0f).SetLoops(3, LoopType.Yoyo).OnComplete(() => completed++);
        Assert.Equal(0, p.Writes);
        f.Step();
        Assert.Equal(5f, p.Value);
        Assert.Equal(1, completed);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void OnUpdate_follows_every_write_and_OnComplete_follows_the_last()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        float v = 0f;
        f.Tweens.To(() => v, x => { v = x; log.Add("set"); }, 2f, 2 * Dt)
            .SetEase(Ease.Linear)
            .OnUpdate(() => log.Add($"update {v:0.0}"))
            .OnComplete(() => log.Add("complete"));
        f.Step(4);
        Assert.Equal(new[] { "set", "update 1.0", "set", "update 2.0", "complete" }, log);
    }

    [Fact]
    public void Unscaled_tweens_move_while_time_scale_is_zero_and_scaled_ones_stand_still()
    {
        var f = new TweenFixture();
        var scaled = new Probe();
        var unscaled = new Probe();
        int unscaledDone = 0;
        f.World.Time.TimeScale = 0f;
        f.Tweens.To(scaled.Get, scaled.Set, 1f, 0.5f);
        f.Tweens.To(unscaled.Get, unscaled.Set, 1f, 0.5f).SetUnscaled().SetDelay(0.25f).OnComplete(() => unscaledDone++);

        f.Step(89);
        Assert.Equal(0, unscaledDone);
        f.Step();
        Assert.Equal(1f, unscaled.Value);
        Assert.Equal(1, unscaledDone);
        Assert.Equal(0f, scaled.Value);

        f.World.Time.TimeScale = 0.5f; // half speed: 0.5 s of tween takes 120 frames
        f.Step(119);
        Assert.NotEqual(1f, scaled.Value);
        f.Step();
        Assert.Equal(1f, scaled.Value);
    }
}
