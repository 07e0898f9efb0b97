using System.Numerics;
using Orbitfall.Engine;

namespace Orbitfall.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    // Long-lived particles and no steady emission unless a test asks for it.
    private static ParticleSystem Make(World world, Action<ParticleSystem> setup, string name = "fx")
    {
        var obj = world.CreateObject(name);
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.StartLifetime = (100f, 100f);
        setup(ps);
        obj.SetActive(true);
        return ps;
    }

    private static void Run(World world, float dt, int frames)
    {
        for (int i = 0; i < frames; i++)
            world.Step(dt);
    }

    [Fact]
    public void A_burst_at_time_zero_fires_inside_play()
    {
        var world = new World();
        var ps = Make(world, p =>
        {
            p.PlayOnAwake = false;
            p.Bursts = new[] { new ParticleBurst(0f, 7) };
        });
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        Assert.Equal(7, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Theory]
    [InlineData(4f, 0.25f, 8, 1f, 8)]
    [InlineData(3f, 0.125f, 16, 1f, 6)]
    [InlineData(10f, 0.25f, 4, 1f, 10)]
    // Half time scale: half the particles for the same real time.
    [InlineData(4f, 0.25f, 8, 0.5f, 4)]
    [InlineData(4f, 0.25f, 8, 0f, 0)]
    public void Steady_emission_follows_the_rate_on_scaled_time(float rate, float dt, int frames, float timeScale, int expected)
    {
        var world = new World();
        world.Time.TimeScale = timeScale;
        var ps = Make(world, p => p.EmissionRate = rate);
        Run(world, dt, frames);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_is_used_up()
    {
        var world = new World();
        var ps = Make(world, p =>
        {
            p.StartLifetime = (1f, 1f);
            p.Looping = false;
            p.Duration = 10f;
            p.Bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3) };
        });
        Assert.Equal(5, ps.ParticleCount);
        Run(world, 0.25f, 2); // 0.5 s: the second burst is out
        Assert.Equal(8, ps.ParticleCount);
        Run(world, 0.25f, 1); // 0.75 s
        Assert.Equal(8, ps.ParticleCount);
        Run(world, 0.25f, 1); // 1 s: the first five reach their lifetime
        Assert.Equal(3, ps.ParticleCount);
        Run(world, 0.25f, 2); // 1.5 s: the rest
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Particles_age_move_fall_and_fade_over_their_life()
    {
        var world = new World();
        var ps = Make(world, p =>
        {
            p.StartLifetime = (2f, 2f);
            p.StartSpeed = (0f, 0f);
            p.StartSize = (1f, 1f);
            p.SizeOverLifetime = 0f;
            p.StartColor = new Color4(1f, 0f, 0f, 1f);
            p.EndColor = new Color4(0f, 0f, 1f, 0f);
            p.Gravity = new Vector3(0f, -4f, 0f);
            p.Bursts = new[] { new ParticleBurst(0f, 1) };
        });
        Run(world, 0.25f, 4);
        var particle = ps.Particles[0];
        Assert.Equal(1f, particle.Age, 4);
        Assert.Equal(0.5f, particle.Size, 4);
        Assert.Equal(0.5f, particle.Color.R, 4);
        Assert.Equal(0.5f, particle.Color.B, 4);
        // Velocity is updated before position each frame: -1, -2, -3, -4 per second for 0.25 s each.
        Assert.Equal(-2.5f, particle.Position.Y, 4);
        Assert.Equal(-4f, particle.Velocity.Y, 4);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_particles_play_out_unless_told_to_clear()
    {
        var world = new World();
        var ps = Make(world, p =>
        {
            p.EmissionRate = 4f;
            p.StartLifetime = (1f, 1f);
        });
        Run(world, 0.25f, 2);
        Assert.Equal(2, ps.ParticleCount);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Run(world, 0.25f, 2);
        Assert.Equal(2, ps.ParticleCount); // none new; the two are 0.75 and 0.5 s old
        Run(world, 0.25f, 2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.Play();
        Run(world, 0.25f, 2);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void A_one_shot_system_stops_emitting_at_its_duration_and_stays_alive_while_particles_last()
    {
        var world = new World();
        var ps = Make(world, p =>
        {
            p.Looping = false;
            p.Duration = 1f;
            p.EmissionRate = 4f;
            p.StartLifetime = (0.6f, 0.6f);
            p.Bursts = new[] { new ParticleBurst(1f, 10), new ParticleBurst(1.5f, 100) };
        });
        Run(world, 0.25f, 3);
        Assert.True(ps.IsPlaying);
        Run(world, 0.25f, 1); // reaches 1 s: the burst at the very end still fires
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        // One emitted per frame, the first now 0.75 s old and gone; the end burst and this frame's one are new.
        Assert.Equal(2 + 1 + 10, ps.ParticleCount);
        Run(world, 0.25f, 4); // the burst at 1.5 s is past the duration and never fires
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Theory]
    // Bursts of 1 at the start of each cycle and 10 half way, 1 s cycles, 0.25 s frames.
    [InlineData(true, 4, 1 + 10 + 1)]
    [InlineData(true, 8, 1 + 10 + 1 + 10 + 1)]
    [InlineData(false, 4, 1 + 10)]
    [InlineData(false, 8, 1 + 10)]
    public void Looping_starts_each_cycle_again_with_its_bursts(bool looping, int frames, int expected)
    {
        var world = new World();
        var ps = Make(world, p =>
        {
            p.Looping = looping;
            p.Duration = 1f;
            p.Bursts = new[] { new ParticleBurst(0f, 1), new ParticleBurst(0.5f, 10) };
        });
        Run(world, 0.25f, frames);
        Assert.Equal(expected, ps.ParticleCount);
        Assert.Equal(looping, ps.IsPlaying);
    }

    [Fact]
    public void A_frame_longer_than_a_cycle_runs_every_cycle_it_covers()
    {
        var world = new World();
        var ps = Make(world, p =>
        {
            p.Duration = 0.1f;
            p.Bursts = new[] { new ParticleBurst(0.05f, 1) };
        });
        world.Step(0.3f);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void Emission_past_max_particles_is_dropped()
    {
        var world = new World();
        var ps = Make(world, p =>
        {
            p.MaxParticles = 5;
            p.Bursts = new[] { new ParticleBurst(0f, 8) };
        });
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(5, ps.Particles.Length);
    }

    [Fact]
    public void A_copy_has_its_own_buffer_and_starts_with_no_particles()
    {
        var world = new World();
        var original = Make(world, p =>
        {
            p.StartSpeed = (0f, 0f);
            p.Bursts = new[] { new ParticleBurst(0f, 4) };
        });
        original.PlayOnAwake = false;
        var copyObj = world.Instantiate(original.SceneObject);
        var copy = copyObj.GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        Assert.Equal(4, original.ParticleCount);

        copyObj.Transform.Position = new Vector3(10f, 0f, 0f);
        copy.Emit(3);
        world.Step(0.1f);
        Assert.Equal(3, copy.ParticleCount);
        Assert.Equal(4, original.ParticleCount);
        foreach (var p in original.Particles)
            Assert.Equal(Vector3.Zero, p.Position);
        foreach (var p in copy.Particles)
            Assert.Equal(new Vector3(10f, 0f, 0f), p.Position);
    }

    [Fact]
    public void Copies_of_a_template_each_get_a_buffer_and_play_on_awake()
    {
        var world = new World();
        var template = world.CreateTemplate("fx");
        var ps = template.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 2) };
        var a = world.Instantiate(template).GetComponent<ParticleSystem>()!;
        var b = world.Instantiate(template).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(2, a.ParticleCount);
        Assert.Equal(2, b.ParticleCount);
    }

    [Fact]
    public void Same_setup_gives_the_same_particles_without_a_world_random()
    {
        ParticleSystem Build()
        {
            var world = new World();
            var ps = Make(world, p =>
            {
                p.StartSpeed = (1f, 3f);
                p.StartSize = (0.1f, 0.5f);
                p.ShapeRadius = 2f;
                p.Bursts = new[] { new ParticleBurst(0f, 20) };
            });
            world.Step(0.1f);
            return ps;
        }

        var first = Build().Particles.ToArray();
        var second = Build().Particles.ToArray();
        Assert.Equal(first, second);
        Assert.NotEqual(first[0].Position, first[1].Position);
    }

    [Fact]
    public void The_world_random_is_used_when_set()
    {
        var world = new World();
        var random = new MinimumRandom();
        world.Random = random;
        var ps = Make(world, p =>
        {
            p.StartSpeed = (2f, 3f);
            p.StartSize = (0.1f, 0.5f);
            p.ShapeArc = MathF.PI; // -90 to +90 degrees around +x; the minimum is straight down
            p.Bursts = new[] { new ParticleBurst(0f, 3) };
        });
        Assert.True(random.Calls > 0);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(0f, p.Velocity.X, 4);
            Assert.Equal(-2f, p.Velocity.Y, 4);
            Assert.Equal(0.1f, p.Size, 4);
        }
    }

    [Fact]
    public void Emitter_scale_scales_start_size_speed_and_shape()
    {
        var world = new World();
        world.Random = new MinimumRandom();
        var ps = Make(world, p =>
        {
            p.StartSpeed = (2f, 2f);
            p.StartSize = (0.5f, 0.5f);
            p.Bursts = new[] { new ParticleBurst(0f, 1) };
            p.Transform.LocalScale = new Vector3(-3f, 1f, 1f);
        });
        Assert.Equal(1.5f, ps.Particles[0].Size, 4);
        Assert.Equal(6f, ps.Particles[0].Velocity.Length(), 4);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    public void Local_space_particles_follow_the_emitter_and_world_space_ones_stay(ParticleSimulationSpace space, float expectedX)
    {
        var world = new World();
        var ps = Make(world, p =>
        {
            p.SimulationSpace = space;
            p.StartSpeed = (0f, 0f);
            p.Bursts = new[] { new ParticleBurst(0f, 2) };
        });
        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        foreach (var p in ps.Particles)
            Assert.Equal(expectedX, p.Position.X, 4);
        world.Step(0.1f);
        foreach (var p in ps.Particles)
            Assert.Equal(expectedX, p.Position.X, 4);
    }

    [Fact]
    public void Play_on_awake_restarts_a_pooled_system_each_time_it_is_switched_on()
    {
        var world = new World();
        var ps = Make(world, p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.Bursts = new[] { new ParticleBurst(0f, 3) };
        });
        Run(world, 0.25f, 4);
        Assert.False(ps.IsPlaying);

        ps.SceneObject.SetActive(false);
        Assert.Equal(0, world.Render.Particles.Count);
        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(3, ps.ParticleCount);
        Assert.Same(ps, world.Render.Particles[0]);
    }
}
