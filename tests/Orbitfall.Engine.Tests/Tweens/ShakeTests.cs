using System.Numerics;

namespace Orbitfall.Engine.Tests.Tweens;

public class ShakeTests
{
    private static readonly Vector3 Start = new(1.3f, -2.7f, 0.5f);

    [Theory]
    [InlineData(0.5f, 2f, 2f, 0f, 10, 90f, false, true)]
    [InlineData(1f, 0.4f, 3f, 0f, 20, 30f, false, false)]
    [InlineData(0.25f, 1f, 1f, 1f, 10, 90f, false, true)]  // strength in depth too: directions in space
    [InlineData(0.5f, 3f, 3f, 0f, 12, 60f, true, true)]   // snapped to whole units
    [InlineData(0.5f, 2f, 0f, 0f, 4, 0f, false, true)]    // one axis only
    public void A_shake_stays_within_its_strength_and_ends_exactly_where_it_started(
        float duration, float sx, float sy, float sz, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var f = new TweenFixture();
        var strength = new Vector3(sx, sy, sz);
        f.Transform.LocalPosition = new Vector3(9f, 9f, 9f);
        var h = f.Transform.ShakePosition(duration, strength, vibrato, randomness, snapping, fadeOut);
        f.Transform.LocalPosition = Start; // moved after the call, before the shake starts

        int frames = (int)MathF.Round(duration * 120f);
        var reach = Vector3.Zero;
        for (int i = 1; i < frames; i++)
        {
            f.Step();
            var offset = f.Transform.LocalPosition - Start;
            reach = Vector3.Max(reach, Vector3.Abs(offset));
            if (snapping)
            {
                Assert.Equal(MathF.Round(offset.X), offset.X, 1e-5f);
                Assert.Equal(MathF.Round(offset.Y), offset.Y, 1e-5f);
            }
        }
        for (int axis = 0; axis < 3; axis++)
        {
            if (strength[axis] == 0f)
                Assert.Equal(0f, reach[axis]);
            else
            {
                Assert.True(reach[axis] > 0f, $"axis {axis} never moved");
                Assert.True(reach[axis] <= strength[axis] + 1e-5f, $"axis {axis} reached {reach[axis]}");
            }
        }

        f.Step();
        Assert.Equal(Start, f.Transform.LocalPosition);
        Assert.False(h.IsActive);
        f.Step(10);
        Assert.Equal(Start, f.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Killing_a_shake_with_completion_puts_it_back_exactly(int loops)
    {
        var f = new TweenFixture();
        f.Transform.LocalPosition = Start;
        int completed = 0;
        var h = f.Transform.ShakePosition(0.5f, new Vector3(1f, 1f, 0f)).SetLoops(loops, LoopType.Yoyo).OnComplete(() => completed++);
        f.Step(37);
        Assert.NotEqual(Start, f.Transform.LocalPosition);
        h.Kill(complete: true);
        Assert.Equal(Start, f.Transform.LocalPosition);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Killing_a_shake_without_completion_leaves_it_where_it_is()
    {
        var f = new TweenFixture();
        f.Transform.LocalPosition = Start;
        var h = f.Transform.ShakePosition(0.5f, new Vector3(1f, 1f, 0f));
        f.Step(37);
        var at = f.Transform.LocalPosition;
        h.Kill();
        f.Step(60);
        Assert.Equal(at, f.Transform.LocalPosition);
    }

    [Fact]
    public void An_endless_yoyo_shake_turns_at_the_start_and_walks_its_path_backwards()
    {
        var f = new TweenFixture();
        f.Transform.LocalPosition = Start;
        f.Transform.ShakePosition(0.2f, new Vector3(1f, 1f, 0f)).SetLoops(-1, LoopType.Yoyo);
        var forward = new Vector3[24];
        for (int i = 0; i < 24; i++)
        {
            f.Step();
            forward[i] = f.Transform.LocalPosition;
        }
        Assert.Equal(Start, forward[23]);
        for (int k = 1; k < 24; k++)
        {
            f.Step();
            Assert.True(Vector3.Distance(forward[23 - k], f.Transform.LocalPosition) < 1e-4f, $"frame {24 + k}");
        }
        f.Step();
        Assert.Equal(Start, f.Transform.LocalPosition);
        f.Step(24);
        Assert.Equal(Start, f.Transform.LocalPosition);
        Assert.True(f.Tweens.IsTweening(f.Transform));
    }

    // One second at vibrato 10: ten kicks, then home. Frames of 1/11 s land on each kick.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, true)]
    [InlineData(90f, false)]
    public void Each_kick_turns_back_within_the_randomness_and_shrinks_when_fading(float randomness, bool fadeOut)
    {
        var f = new TweenFixture();
        f.Transform.ShakePosition(1f, new Vector3(2f, 2f, 0f), 10, randomness, fadeOut: fadeOut);
        var kicks = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            f.Step(1, 1f / 11f);
            kicks[i] = f.Transform.LocalPosition;
            Assert.Equal(0f, kicks[i].Z);
            float expectedLength = fadeOut ? 2f * (10 - i) / 10f : 2f;
            Assert.Equal(expectedLength, kicks[i].Length(), 1e-3f);
        }
        for (int i = 1; i < 10; i++)
        {
            float cos = Vector3.Dot(Vector3.Normalize(kicks[i]), -Vector3.Normalize(kicks[i - 1]));
            float degrees = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
            Assert.True(degrees <= randomness + 0.5f, $"kick {i} is {degrees} degrees off the opposite");
        }
        f.Step(1, 1f / 11f);
        Assert.Equal(Vector3.Zero, f.Transform.LocalPosition);
    }

    [Fact]
    public void Shake_paths_follow_the_worlds_random_source_and_a_fixed_seed_without_one()
    {
        var sameA = Path(new TestRandom(7));
        var sameB = Path(new TestRandom(7));
        var other = Path(new TestRandom(8));
        Assert.Equal(sameA, sameB);
        Assert.NotEqual(sameA, other);
        Assert.Equal(Path(null), Path(null));
        Assert.NotEqual(sameA, Path(null));
    }

    private static Vector3[] Path(IRandom? random)
    {
        var f = new TweenFixture();
        f.World.Random = random!;
        f.Transform.ShakePosition(0.25f, new Vector3(1f, 1f, 0f));
        var path = new Vector3[30];
        for (int i = 0; i < path.Length; i++)
        {
            f.Step();
            path[i] = f.Transform.LocalPosition;
        }
        return path;
    }

    private sealed class TestRandom(ulong seed) : IRandom
    {
        private ulong _state = seed;

        private float Unit()
        {
            _state = _state * 6364136223846793005UL + 1442695040888963407UL;
            return (_state >> 40) / (float)(1 << 24);
        }

        public int Next(int n) => n <= 0 ? 0 : (int)(Unit() * n) % n;
        public float Range(float min, float max) => min + (max - min) * Unit();
        public Vector3 InsideUnitSphere()
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                    return p;
            }
        }
    }
}
