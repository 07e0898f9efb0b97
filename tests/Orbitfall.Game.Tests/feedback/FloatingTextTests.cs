using System.Numerics;
using GameCore.Feedback;
using Orbitfall.Engine;
using TarnwickGames.Events;
using TarnwickGames.FloatingText;
using Xunit;

namespace Orbitfall.Game.Tests.Feedback;

/// <summary>A scene with one floating-text manager on the hit channel, stepped 10 ms a frame.</summary>
internal sealed class FloatingTextFixture
{
    public const float Dt = 0.01f;

    public FloatingTextFixture(int poolSize = 4, Action<FloatingTextManager>? tune = null, int seed = 5)
    {
        World = new World { Log = new MemoryLog(), Random = new SeededRandom(seed) };
        var template = World.CreateTemplate("Label");
        var text = template.AddComponent<WorldText>();
        template.AddComponent<FloatingCanvas>().text = text;
        World.Scenes.LoadImmediate("floating", (w, _) =>
        {
            var obj = w.CreateObject("Floating Text");
            obj.AddComponent<TextPool>();
            Manager = obj.AddComponent<FloatingTextManager>();
            Manager.textTemplate = template.GetComponent<FloatingCanvas>();
            Manager.amountToPool = poolSize;
            Manager.fadeInDuration = 0.1f;
            Manager.floatDelay = 0.2f;
            Manager.floatDuration = 0.5f;
            Manager.floatAmount = 2f;
            Manager.floatEase = Ease.InQuad;
            Manager.colors = new[] { new Color4(1f, 0.5f, 0.25f, 0.6f) };
            tune?.Invoke(Manager);
            obj.AddComponent<DamageFloatingText>().onShotEvent = Channel;
        });
    }

    public World World { get; }
    public OnShotEvent Channel { get; } = new();
    public FloatingTextManager Manager { get; private set; } = null!;

    public List<FloatingCanvas> Labels()
    {
        var all = new List<FloatingCanvas>();
        Manager.SceneObject.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    public FloatingCanvas Shown() => Assert.Single(Labels(), l => l.SceneObject.ActiveSelf);

    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
            World.Step(Dt);
    }
}

public sealed class FloatingTextTests
{
    [Theory]
    [InlineData(25)]
    [InlineData(0)]
    [InlineData(1234567)]
    public void A_hit_shows_its_damage_at_z_minus_10_within_3_units_of_the_hit(int damage)
    {
        var f = new FloatingTextFixture(poolSize: 1);
        var hit = new Vector3(4f, -7f, 0.5f);
        float maxOffset = 0f;
        for (int i = 0; i < 300; i++)
        {
            f.Channel.Raise(new OnShotEventArgs(hit, damage));
            var label = f.Shown();
            var p = label.Transform.Position;
            Assert.Equal(damage.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text!.Text);
            Assert.Equal(-10f, p.Z);
            float offset = new Vector2(p.X - hit.X, p.Y - hit.Y).Length();
            Assert.InRange(offset, 0f, 3f + 1e-4f);
            maxOffset = MathF.Max(maxOffset, offset);
        }
        Assert.True(maxOffset > 2f, "labels should scatter over the whole ball, not sit on the hit");
    }

    [Fact]
    public void A_label_fades_in_linearly_from_clear_waits_then_rises_and_fades_out_with_the_float_ease_and_switches_off()
    {
        var f = new FloatingTextFixture();
        f.Manager.SpawnText("hello", new Vector3(1f, 2f, -10f));
        var label = f.Shown();
        var text = label.text!;
        Assert.Equal("hello", text.Text);
        Assert.Equal(0f, text.Color.A); // transparent at once, whatever the colour's alpha

        f.Run(0.05);
        Assert.Equal(0.3f, text.Color.A, 3); // linear although the float ease is InQuad
        Assert.Equal(new Color4(1f, 0.5f, 0.25f, 0.3f).R, text.Color.R);
        f.Run(0.05);
        Assert.Equal(0.6f, text.Color.A, 3);

        f.Run(0.19);
        Assert.Equal(0.6f, text.Color.A, 3);
        Assert.Equal(2f, label.Transform.Position.Y, 4);

        f.Run(0.26); // half-way through the rise: InQuad gives a quarter
        Assert.InRange(label.Transform.Position.Y, 2f + 2f * 0.2f, 2f + 2f * 0.3f);
        Assert.InRange(text.Color.A, 0.6f * 0.7f, 0.6f * 0.8f);
        Assert.True(label.SceneObject.ActiveSelf);

        f.Run(0.26);
        Assert.Equal(4f, label.Transform.Position.Y, 4);
        Assert.Equal(0f, text.Color.A);
        Assert.False(label.SceneObject.ActiveSelf);
    }

    // The ring hands out the busy oldest label: its first use's fade-out must not end the second use early.
    [Fact]
    public void A_label_taken_over_mid_flight_lives_its_full_new_life_from_its_new_place()
    {
        var f = new FloatingTextFixture(poolSize: 1);
        f.Manager.SpawnText("1", Vector3.Zero);
        f.Run(0.5); // rising and fading
        f.Manager.SpawnText("2", new Vector3(10f, 10f, -10f));
        var label = f.Shown();

        f.Run(0.29); // the old fade-out would have ended in here
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(10f, 10f, -10f), label.Transform.Position);
        Assert.Equal(0.6f, label.text!.Color.A, 3);

        f.Run(0.52);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Equal(12f, label.Transform.Position.Y, 4);
    }

    [Fact]
    public void Rotation_is_left_alone_when_off_and_rolled_within_the_range_ends_included_when_on()
    {
        var off = new FloatingTextFixture(poolSize: 1);
        var label = off.Labels()[0];
        var kept = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        label.Transform.LocalRotation = kept;
        off.Manager.SpawnText("x", Vector3.Zero);
        Assert.Equal(kept, label.Transform.LocalRotation);

        var on = new FloatingTextFixture(poolSize: 1, m =>
        {
            m.randomRotation = true;
            m.rotationRange = new Vector2(-15f, 15f);
        });
        var rolls = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            on.Manager.SpawnText("x", Vector3.Zero);
            var q = on.Shown().Transform.LocalRotation;
            // Roll about z, then 90° about x: the x axis ends at (cos r, 0, sin r), the z axis at -y.
            var x = Vector3.Transform(Vector3.UnitX, q);
            Assert.Equal(0f, x.Y, 4);
            Assert.Equal(-1f, Vector3.Transform(Vector3.UnitZ, q).Y, 4);
            rolls.Add(MathF.Atan2(x.Z, x.X) * 180f / MathF.PI);
        }
        Assert.All(rolls, r => Assert.InRange(r, -15.001f, 15.001f));
        Assert.True(rolls.Max() - rolls.Min() > 20f, "rolls should spread over the range");
    }

    [Fact]
    public void Colours_are_picked_from_the_list_and_an_empty_list_shows_white()
    {
        var colours = new[] { new Color4(1f, 0f, 0f, 1f), new Color4(0f, 0f, 1f, 1f) };
        var f = new FloatingTextFixture(poolSize: 1, m => m.colors = colours);
        var seen = new HashSet<Color4>();
        for (int i = 0; i < 60; i++)
        {
            f.Manager.SpawnText("x", Vector3.Zero);
            f.Run(0.1);
            seen.Add(f.Shown().text!.Color);
        }
        Assert.Equal(colours.ToHashSet(), seen);

        var plain = new FloatingTextFixture(poolSize: 1, m => m.colors = Array.Empty<Color4>());
        plain.Manager.SpawnText("x", Vector3.Zero);
        plain.Run(0.1);
        Assert.Equal(Color4.White, plain.Shown().text!.Color);
    }

    [Fact]
    public void Random_texts_come_from_the_list_and_an_empty_list_spawns_nothing()
    {
        var f = new FloatingTextFixture(poolSize: 1, m => m.randomTexts = Array.Empty<string>());
        f.Manager.SpawnRandomText(Vector3.Zero);
        Assert.DoesNotContain(f.Labels(), l => l.SceneObject.ActiveSelf);

        f.Manager.randomTexts = new[] { "Nice", "Wow", "Boom" };
        var seen = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            f.Manager.SpawnRandomText(Vector3.Zero);
            seen.Add(f.Shown().text!.Text);
        }
        Assert.Equal(f.Manager.randomTexts.ToHashSet(), seen);
    }

    [Fact]
    public void No_label_is_made_or_destroyed_in_play_and_the_channel_is_left_when_switched_off()
    {
        var f = new FloatingTextFixture(poolSize: 3);
        var labels = f.Labels();
        Assert.Equal(3, labels.Count);
        for (int i = 0; i < 10; i++)
            f.Channel.Raise(new OnShotEventArgs(Vector3.Zero, i));
        f.Run(1.0);
        Assert.Equal(labels, f.Labels());

        f.Manager.GetComponent<DamageFloatingText>()!.Enabled = false;
        f.Channel.Raise(new OnShotEventArgs(Vector3.Zero, 5));
        Assert.DoesNotContain(f.Labels(), l => l.SceneObject.ActiveSelf);
    }

    [Fact]
    public void In_a_level_every_hit_shows_the_bullet_damage()
    {
        var g = new GameTestWorld();
        g.Assets.PlayerStats.Damage = 3;
        int hits = 0;
        g.Assets.OnShotEvent.AddListener(_ => hits++);
        g.Load(GameTestWorld.Level(new Vector3(0, 5, 0), GameTestWorld.PlanetAt(0, 0)));
        g.RunSeconds(2);

        var shown = new List<FloatingCanvas>();
        g.World.FindObjectsOfType(shown);
        Assert.True(hits >= 2, $"expected hits, got {hits}");
        Assert.InRange(shown.Count, 1, hits);
        Assert.All(shown, l => Assert.Equal("3", l.text!.Text));
    }
}

public sealed class DamageNumberSpacingTests
{
    // Hits in one spot in one frame: each number keeps a gap from the others, or a line above or below them.
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(2, 22, 4)]
    [InlineData(3, 7, 5)]
    [InlineData(4, 150, 3)]
    public void Numbers_shown_together_do_not_run_into_each_other(int seed, int damage, int hits)
    {
        for (int run = 0; run < 20; run++)
        {
            var f = new FloatingTextFixture(poolSize: 8, tune: m => m.textTemplate!.text!.FontSize = 1.05f, seed: seed * 100 + run);
            for (int i = 0; i < hits; i++)
                f.Channel.Raise(new OnShotEventArgs(new Vector3(1f, 2f, 0f), damage));
            var shown = f.Labels().FindAll(l => l.SceneObject.ActiveSelf);
            Assert.Equal(hits, shown.Count);
            float digitWidth = 0.6f * 1.05f * damage.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
            for (int a = 0; a < shown.Count; a++)
            {
                for (int b = a + 1; b < shown.Count; b++)
                {
                    var pa = shown[a].Transform.Position;
                    var pb = shown[b].Transform.Position;
                    bool apart = MathF.Abs(pa.X - pb.X) >= digitWidth + 0.6f * 1.05f - 1e-4f || MathF.Abs(pa.Y - pb.Y) >= 0.9f * 1.05f - 1e-4f;
                    Assert.True(apart, $"run {run}: {pa} and {pb} run into each other");
                }
            }
        }
    }
}
