using System.Numerics;

namespace Orbitfall.Engine.Tests.Tweens;

public class TweenLifetimeTests
{
    [Fact]
    public void Kill_stops_the_tween_where_it_is_without_completing()
    {
        var f = new TweenFixture();
        var p = new Probe();
        int completed = 0;
        var h = f.Tweens.To(p.Get, p.Set, 10f, 0.5f).OnComplete(() => completed++);
        f.Step(30);
        float at = p.Value;
        h.Kill();
        f.Step(60);
        Assert.Equal(at, p.Value);
        Assert.Equal(30, p.Writes);
        Assert.Equal(0, completed);
        Assert.False(h.IsActive);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    // Where Kill(complete: true) leaves a 0 -> 10 tween, killed 20 frames in (inside the delay when it has one).
    [Theory]
    [InlineData(1, LoopType.Restart, 0f, 10f)]
    [InlineData(2, LoopType.Restart, 0f, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f, 0f)]  // an even yoyo ends where it began
    [InlineData(3, LoopType.Yoyo, 0f, 10f)]
    [InlineData(-1, LoopType.Yoyo, 0f, 10f)]
    [InlineData(1, LoopType.Restart, 1f, 10f)]
    [InlineData(2, LoopType.Yoyo, 1f, 0f)]
    public void Kill_with_completion_jumps_to_where_the_tween_would_end_and_completes_once(int loops, LoopType type, float delay, float final)
    {
        var f = new TweenFixture();
        var p = new Probe();
        int completed = 0;
        var h = f.Tweens.To(p.Get, p.Set, 10f, 0.5f).SetLoops(loops, type).SetDelay(delay).OnComplete(() => completed++);
        f.Step(20);
        h.Kill(complete: true);
        Assert.Equal(final, p.Value);
        Assert.Equal(1, completed);
        int writes = p.Writes;
        f.Step(200);
        Assert.Equal(writes, p.Writes);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Destroying_the_linked_object_stops_the_tween_without_completion_or_another_write()
    {
        var f = new TweenFixture();
        var hook = f.World.CreateObject("director").AddComponent<FrameHook>();
        var p = new Probe();
        int completed = 0, updates = 0;
        var h = f.Tweens.To(p.Get, p.Set, 10f, 0.5f).SetLink(f.Obj).OnComplete(() => completed++);
        var scale = f.Transform.TweenScale(3f, 0.5f).OnUpdate(() => updates++).OnComplete(() => completed++);
        f.Step(58);
        bool activeAfterDestroyCall = false;
        hook.Update = () =>
        {
            f.World.Destroy(f.Obj);
            activeAfterDestroyCall = h.IsActive;
            hook.Update = null;
        };
        f.Step(); // destruction takes effect at the end of this frame; the tweens still run in it
        Assert.True(activeAfterDestroyCall);
        Assert.Equal(59, p.Writes);
        Assert.False(h.IsActive);
        Assert.False(scale.IsActive);
        Assert.False(f.Tweens.IsTweening(f.Transform));
        Assert.Equal(0, f.Tweens.ActiveCount);

        var scaleBefore = f.Transform.LocalScale;
        f.Step(5); // frame 60 would have ended both
        Assert.Equal(59, p.Writes);
        Assert.Equal(59, updates);
        Assert.Equal(0, completed);
        Assert.Equal(scaleBefore, f.Transform.LocalScale);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_slot()
    {
        var f = new TweenFixture();
        var first = new Probe();
        int staleCompleted = 0;
        var stale = f.Tweens.To(first.Get, first.Set, 1f, 0.1f).OnComplete(() => staleCompleted++);
        stale.Kill();
        f.Step(); // the killed tween goes back to the pool

        var second = new Probe();
        int completed = 0;
        var live = f.Tweens.To(second.Get, second.Set, 10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Assert.Same(stale.Tween, live.Tween); // the same pooled object, so the test means something

        stale.SetEase(Ease.InBack).SetDelay(5f).SetLoops(-1).SetUnscaled().OnComplete(() => staleCompleted++).From(3f);
        stale.Kill(complete: true);
        stale.Kill();
        Assert.False(stale.IsActive);
        Assert.True(live.IsActive);
        Assert.Equal(0, second.Writes);

        f.Step(30);
        Assert.Equal(5f, second.Value, 1e-4f);
        f.Step(30);
        Assert.Equal(10f, second.Value);
        Assert.Equal(1, completed);
        Assert.Equal(0, staleCompleted);
    }

    [Fact]
    public void A_handle_goes_stale_when_its_tween_completes()
    {
        var f = new TweenFixture();
        var p = new Probe();
        var h = f.Tweens.To(p.Get, p.Set, 1f, 2 * TweenFixture.Dt);
        f.Step(2);
        Assert.False(h.IsActive);
        Assert.False(default(TweenHandle).IsActive);
        default(TweenHandle).SetEase(Ease.Linear).Kill(); // a default handle is stale too
    }

    [Fact]
    public void Tweens_are_found_and_killed_by_target()
    {
        var f = new TweenFixture();
        object a = new(), b = new();
        var pa1 = new Probe();
        var pa2 = new Probe();
        var pb = new Probe();
        f.Tweens.To(pa1.Get, pa1.Set, 1f, 0.1f).SetTarget(a);
        f.Tweens.To(pa2.Get, pa2.Set, 1f, 0.1f).SetTarget(a).SetDelay(10f);
        f.Tweens.To(pb.Get, pb.Set, 1f, 1f).SetTarget(b);
        f.Step(12); // the first has ended; the second is still waiting
        Assert.Equal(1f, pa1.Value);
        Assert.True(f.Tweens.IsTweening(a));
        Assert.Equal(2, f.Tweens.ActiveCount);

        Assert.Equal(1, f.Tweens.Kill(a));
        Assert.False(f.Tweens.IsTweening(a));
        Assert.True(f.Tweens.IsTweening(b));
        Assert.Equal(0, f.Tweens.Kill(a));
        Assert.Equal(0, f.Tweens.Kill(null));
        Assert.False(f.Tweens.IsTweening(null));

        int completed = 0;
        f.Tweens.To(pa1.Get, pa1.Set, 5f, 1f).SetTarget(b).OnComplete(() => completed++);
        Assert.Equal(2, f.Tweens.Kill(b, complete: true));
        Assert.Equal(1f, pb.Value);
        Assert.Equal(5f, pa1.Value);
        Assert.Equal(1, completed);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Transform_tweens_have_their_transform_as_target()
    {
        var f = new TweenFixture();
        var other = f.World.CreateObject("other").Transform;
        f.Transform.TweenLocalPosition(Vector3.One, 1f);
        f.Transform.TweenScale(2f, 1f);
        other.TweenPosition(Vector3.One, 1f);
        Assert.True(f.Tweens.IsTweening(f.Transform));
        Assert.Equal(2, f.Tweens.Kill(f.Transform));
        Assert.False(f.Tweens.IsTweening(f.Transform));
        Assert.True(f.Tweens.IsTweening(other));
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens_during_the_pass()
    {
        var f = new TweenFixture();
        var first = new Probe();
        var later = new Probe();
        var started = new Probe();
        TweenHandle laterHandle = default;
        f.Tweens.To(first.Get, first.Set, 1f, 0f).OnComplete(() =>
        {
            laterHandle.Kill();
            f.Tweens.To(started.Get, started.Set, 1f, 0f);
        });
        laterHandle = f.Tweens.To(later.Get, later.Set, 1f, 1f);
        var self = new Probe();
        TweenHandle selfHandle = default;
        selfHandle = f.Tweens.To(self.Get, self.Set, 1f, 1f).OnUpdate(() => selfHandle.Kill());

        f.Step();
        Assert.Equal(1f, first.Value);
        Assert.Equal(0, later.Writes);   // killed before its turn in the same pass
        Assert.Equal(0, started.Writes); // started during the pass: waits for the next frame
        Assert.Equal(1, self.Writes);
        Assert.False(selfHandle.IsActive);

        f.Step();
        Assert.Equal(1f, started.Value);
        Assert.Equal(0, later.Writes);
        Assert.Equal(1, self.Writes);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_stops_only_its_own_tween()
    {
        var f = new TweenFixture();
        var p = new Probe();
        var h = f.Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f).SetTarget(f.Transform);
        f.Tweens.To(p.Get, p.Set, 1f, 1f);
        f.Step(2);
        Assert.False(h.IsActive);
        Assert.Equal(2, p.Writes);
        var line = Assert.Single(f.Log.Lines);
        Assert.Contains("'mover'", line);
        Assert.Contains("boom", line);
    }
}
