namespace Orbitfall.Engine.Tests.Tweens;

public class TweenLoopTests
{
    // 0 -> 10 over 0.5 s (60 frames); the value after the given number of frames.
    [Theory]
    [InlineData(LoopType.Yoyo, 3, Ease.Linear, 30, 5f)]
    [InlineData(LoopType.Yoyo, 3, Ease.Linear, 60, 10f)]
    [InlineData(LoopType.Yoyo, 3, Ease.Linear, 90, 5f)]
    [InlineData(LoopType.Yoyo, 3, Ease.Linear, 105, 2.5f)]
    [InlineData(LoopType.Yoyo, 3, Ease.Linear, 120, 0f)]
    [InlineData(LoopType.Yoyo, 3, Ease.Linear, 150, 5f)]
    [InlineData(LoopType.Yoyo, 3, Ease.Linear, 180, 10f)]
    [InlineData(LoopType.Yoyo, 3, Ease.OutQuad, 30, 7.5f)]
    [InlineData(LoopType.Yoyo, 3, Ease.OutQuad, 105, 4.375f)] // backwards in time: out-quad at 0.25
    [InlineData(LoopType.Yoyo, -1, Ease.Linear, 600, 0f)]
    [InlineData(LoopType.Yoyo, -1, Ease.Linear, 630, 5f)]
    [InlineData(LoopType.Yoyo, -1, Ease.Linear, 660, 10f)]
    [InlineData(LoopType.Restart, 2, Ease.Linear, 60, 10f)]
    [InlineData(LoopType.Restart, 2, Ease.Linear, 61, 0.1666667f)]
    [InlineData(LoopType.Restart, 2, Ease.Linear, 90, 5f)]
    [InlineData(LoopType.Restart, 2, Ease.Linear, 120, 10f)]
    [InlineData(LoopType.Restart, -1, Ease.Linear, 630, 5f)]
    public void Loops_replay_or_swing_back(LoopType type, int loops, Ease ease, int frames, float expected)
    {
        var f = new TweenFixture();
        var p = new Probe();
        f.Tweens.To(p.Get, p.Set, 10f, 0.5f).SetEase(ease).SetLoops(loops, type);
        f.Step(frames);
        if (frames % 60 == 0)
            Assert.Equal(expected, p.Value); // turning points are exact
        else
            Assert.Equal(expected, p.Value, 1e-4f);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Restart, 2, 10f)]
    public void Finite_loops_complete_once_after_the_last(LoopType type, int loops, float final)
    {
        var f = new TweenFixture();
        var p = new Probe();
        int completed = 0;
        var h = f.Tweens.To(p.Get, p.Set, 10f, 0.5f).SetLoops(loops, type).OnComplete(() => completed++);
        f.Step(60 * loops - 1);
        Assert.Equal(0, completed);
        Assert.True(h.IsActive);
        f.Step();
        Assert.Equal(final, p.Value);
        Assert.Equal(1, completed);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        var f = new TweenFixture();
        var p = new Probe();
        int completed = 0;
        var h = f.Tweens.To(p.Get, p.Set, 10f, 0.05f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        f.Step(2000);
        Assert.True(h.IsActive);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_frame_longer_than_a_loop_finishes_several_loops()
    {
        var f = new TweenFixture();
        var p = new Probe();
        int completed = 0;
        f.Tweens.To(p.Get, p.Set, 10f, 0.1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => completed++);
        f.Step(1, 0.25f); // out and back, 0.05 s into the third loop
        Assert.Equal(0f, p.Value);
        Assert.Equal(0, completed);
        f.Step(1, 0.25f);
        Assert.Equal(10f, p.Value);
        Assert.Equal(1, completed);
    }
}
