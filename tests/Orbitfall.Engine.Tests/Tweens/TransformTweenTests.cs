using System.Numerics;

namespace Orbitfall.Engine.Tests.Tweens;

public class TransformTweenTests
{
    [Fact]
    public void From_is_written_at_once_and_the_tween_runs_from_it()
    {
        var f = new TweenFixture();
        f.Transform.LocalScale = new Vector3(5f);
        f.Transform.TweenScale(1f, 0.5f).SetEase(Ease.Linear).From(0f);
        Assert.Equal(Vector3.Zero, f.Transform.LocalScale);
        f.Step(30);
        Assert.Equal(0.5f, f.Transform.LocalScale.X, 1e-4f);
        f.Step(30);
        Assert.Equal(Vector3.One, f.Transform.LocalScale);

        var p = new Probe();
        f.Tweens.To(p.Get, p.Set, 1f, 1f).From(3f);
        Assert.Equal(3f, p.Value);
        Assert.Equal(1, p.Writes);
    }

    [Fact]
    public void From_of_the_wrong_kind_is_refused()
    {
        var f = new TweenFixture();
        var p = new Probe();
        var h = f.Tweens.To(p.Get, p.Set, 1f, 1f);
        Assert.Throws<InvalidOperationException>(() => h.From(Vector3.One));
        var shake = f.Transform.ShakePosition(1f, Vector3.One);
        Assert.Throws<InvalidOperationException>(() => shake.From(Vector3.One));
    }

    [Fact]
    public void TweenPosition_works_in_world_space_under_a_parent()
    {
        var f = new TweenFixture();
        var parent = f.World.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        f.Transform.SetParent(parent, worldPositionStays: false);
        f.Transform.LocalPosition = new Vector3(1f, 1f, 0f); // world (12, 2, 0)

        f.Transform.TweenPosition(Vector3.Zero, 0.5f).SetEase(Ease.Linear);
        f.Step(30);
        AssertNear(new Vector3(6f, 1f, 0f), f.Transform.Position);
        f.Step(30);
        AssertNear(Vector3.Zero, f.Transform.Position);
        AssertNear(new Vector3(-5f, 0f, 0f), f.Transform.LocalPosition);
    }

    [Fact]
    public void Local_position_and_scale_tweens_end_exactly()
    {
        var f = new TweenFixture();
        f.Transform.LocalPosition = new Vector3(0.3f, -1.7f, 2f);
        var end = new Vector3(4.1f, 0.2f, -3.3f);
        var scale = new Vector3(0.7f, 1.3f, 1f);
        f.Transform.TweenLocalPosition(end, 0.25f).SetEase(Ease.OutBack);
        f.Transform.TweenLocalScale(scale, 0.25f).SetEase(Ease.InOutElastic);
        f.Step(30);
        Assert.Equal(end, f.Transform.LocalPosition);
        Assert.Equal(scale, f.Transform.LocalScale);
    }

    [Fact]
    public void Vector2_and_colour_tweens_interpolate_every_component()
    {
        var f = new TweenFixture();
        var v = new Vector2(2f, -4f);
        var c = new Color4(1f, 0f, 0f, 1f);
        f.Tweens.To(() => v, x => v = x, new Vector2(4f, 0f), 0.5f).SetEase(Ease.Linear);
        f.Tweens.To(() => c, x => c = x, new Color4(0f, 0f, 1f, 0f), 0.5f).SetEase(Ease.Linear);
        f.Step(30);
        Assert.Equal(3f, v.X, 1e-4f);
        Assert.Equal(-2f, v.Y, 1e-4f);
        Assert.Equal(0.5f, c.R, 1e-4f);
        Assert.Equal(0.5f, c.B, 1e-4f);
        Assert.Equal(0.5f, c.A, 1e-4f);
        f.Step(30);
        Assert.Equal(new Vector2(4f, 0f), v);
        Assert.Equal(new Color4(0f, 0f, 1f, 0f), c);
    }

    [Fact]
    public void Float_hands_out_values_from_its_own_start()
    {
        var f = new TweenFixture();
        var seen = new List<float>();
        f.Tweens.Float(10f, 20f, 4 * TweenFixture.Dt, seen.Add).SetEase(Ease.Linear);
        Assert.Empty(seen);
        f.Step(5);
        Assert.Equal(new[] { 12.5f, 15f, 17.5f, 20f }, seen);
    }

    [Fact]
    public void A_destroyed_transform_starts_nothing()
    {
        var f = new TweenFixture();
        f.World.DestroyImmediate(f.Obj);
        var h = f.Transform.TweenScale(2f, 1f);
        Assert.False(h.IsActive);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
