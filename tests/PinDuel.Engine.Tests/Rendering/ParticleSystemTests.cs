using System.Numerics;
using PinDuel.Engine.Rendering;

namespace PinDuel.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var ps = GameObject.Create<ParticleSystem>("Particles");
        ps.RateOverTime = 0;
        ps.StartSpeed = 0f;
        setup(ps);
        return ps;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_system_is_no_longer_alive()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.StartLifetime = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 10));
        });

        host.RunFrame();
        Assert.Equal(10, ps.ParticleCount);
        host.RunFor(0.5f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        host.RunFor(0.55f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Rate_emits_per_second_and_looping_bursts_fire_every_cycle()
    {
        using var host = new HeadlessHost();
        var rate = Make(p =>
        {
            p.RateOverTime = 60;
            p.StartLifetime = 10f;
        });
        var bursts = Make(p =>
        {
            p.Duration = 0.5f;
            p.StartLifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
        });

        host.RunFrame();
        host.RunFor(1.6f);

        Assert.InRange(rate.ParticleCount, 95, 97);
        Assert.Equal(12, bursts.ParticleCount);
    }

    [Fact]
    public void Gravity_colour_and_size_follow_each_particle_over_its_life()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.GravityModifier = 1f;
            p.StartLifetime = 2f;
            p.StartSize = 0.4f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.ColorOverLifetime = Gradient.TwoColor(Color.White, Color.White.WithAlpha(0f));
            p.SizeOverLifetime = Curve.Linear(1f, 0f);
        });
        ps.Transform.Position = new Vector3(0, 5, 0);
        ps.Emit(1);

        host.RunFor(1f);

        var particle = ps.Particles[0];
        Assert.Equal(5f - 0.5f * 9.81f, particle.Position.Y, 0.15f);
        Assert.Equal(0.5f, particle.Color.A, 0.02f);
        Assert.Equal(0.2f, particle.Size, 0.01f);
    }

    [Fact]
    public void Local_particles_move_with_their_object_and_world_particles_stay()
    {
        using var host = new HeadlessHost();
        var local = Make(p =>
        {
            p.StartLifetime = 5f;
            p.Shape = ParticleShape.Point;
        });
        var world = Make(p =>
        {
            p.StartLifetime = 5f;
            p.Shape = ParticleShape.Point;
            p.SimulationSpace = ParticleSimulationSpace.World;
        });
        local.Emit(1);
        world.Emit(1);
        var cam = GameObject.Create<Camera>("Camera", null, new Vector3(0, 0, -5));

        local.Transform.Position = new Vector3(3, 0, 0);
        world.Transform.Position = new Vector3(3, 0, 0);
        var view = new RenderView(cam);

        Assert.Equal(3f, local.BuildMesh(view).Bounds.Center.X, 1e-3f);
        Assert.Equal(0f, world.BuildMesh(view).Bounds.Center.X, 1e-3f);
    }

    [Fact]
    public void Emission_respects_the_cap_stop_clears_and_a_seed_repeats()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.MaxParticles = 5;
            p.StartSpeed = new FloatRange(1f, 3f);
            p.Shape = ParticleShape.Sphere;
        });
        ps.Emit(20);
        Assert.Equal(5, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.False(ps.IsAlive);

        ps.SetSeed(42);
        ps.Emit(3);
        var first = ps.Particles.ToArray();
        ps.Clear();
        ps.SetSeed(42);
        ps.Emit(3);
        Assert.Equal(first, ps.Particles.ToArray());
    }

    [Fact]
    public void Particles_leave_the_games_random_numbers_alone()
    {
        float expected;
        using (new HeadlessHost(new HostOptions { Seed = 7 }))
        {
            expected = Rng.Value;
        }
        using var host = new HeadlessHost(new HostOptions { Seed = 7 });
        var ps = Make(p => p.StartSpeed = new FloatRange(1f, 2f));
        ps.Emit(50);
        Assert.Equal(expected, Rng.Value);
    }
}
