/*
 * Runs particle systems on a headless host whose clock moves 0.05 s per frame, so lifetimes,
 * bursts and motion can be checked against exact times. Emitter builds and starts a configured
 * system, and each test then advances the host and reads the live particles. Nothing waits on real
 * time.
 */
using Engine.Hosting;
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static (HeadlessHost Host, ParticleSystem System) Emitter(Action<ParticleSystem> setup)
    {
        var host = new HeadlessHost(frameTime: 0.05);
        var o = new SceneObject("Effect");
        // The object stays inactive while setup runs, so the system starts with its final
        // settings. A burst at time 0 has already fired when Emitter returns.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.StartLifetime = FloatRange.Constant(1f);
        setup(ps);
        o.SetActive(true);
        return (host, ps);
    }

    [Fact]
    public void Burst_lives_for_its_lifetime_then_the_system_stops_playing()
    {
        var (host, ps) = Emitter(p => { p.Bursts = new[] { new ParticleBurst(0, 30) }; p.Duration = 0.5f; });
        Assert.Equal(30, ps.ParticleCount);

        // At 0.9 s the 0.5 s duration is over but the 1 s particles still live, and they keep
        // IsPlaying true. The next 0.2 s takes them past their lifetime.
        host.RunFor(0.9);
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        host.RunFor(0.2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(20f, 0.5, 10)]
    [InlineData(20f, 2.0, 20)]   // steady state: rate x lifetime
    [InlineData(5f, 3.0, 5)]
    public void Rate_emission_reaches_rate_times_lifetime(float rate, double seconds, int expected)
    {
        var (host, ps) = Emitter(p => { p.EmissionRate = rate; p.Looping = true; });
        host.RunFor(seconds);
        // At rate 20, 0.5 s emits 10 and none has died. After 2 s 40 were emitted, but just the
        // last second's 20 are alive. One particle either way allows for frame rounding.
        Assert.InRange(ps.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Looping_bursts_fire_once_per_cycle_and_stop_clears_nothing_until_asked()
    {
        var (host, ps) = Emitter(p =>
        {
            p.Looping = true;
            p.Duration = 0.5f;
            p.StartLifetime = FloatRange.Constant(0.3f);
            p.Bursts = new[] { new ParticleBurst(0.1f, 4) };
        });
        int peaks = 0;
        int last = 0;
        for (int i = 0; i < 40; i++)
        {
            host.RunFrame();
            // Particles live 0.3 s of each 0.5 s cycle, so the count falls back to zero between
            // bursts and every burst shows as one rise.
            if (ps.ParticleCount > last) peaks++;
            last = ps.ParticleCount;
        }
        Assert.Equal(4, peaks); // 2 s of 0.5 s cycles

        ps.Stop();
        Assert.False(ps.IsEmitting);
        ps.Play();
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Max_particles_caps_emission()
    {
        var (_, ps) = Emitter(p => { p.MaxParticles = 10; p.Bursts = new[] { new ParticleBurst(0, 50) }; });
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_and_over_life_changes_follow_the_virtual_clock()
    {
        var (host, ps) = Emitter(p =>
        {
            p.Bursts = new[] { new ParticleBurst(0, 1) };
            p.StartSpeed = FloatRange.Constant(0);
            p.Gravity = new Vector3(0, -10, 0);
            p.StartSize = FloatRange.Constant(2);
            p.StartSizeFactor = 1;
            p.EndSizeFactor = 0;
        });
        host.RunFor(0.5);
        var p = ps.Particles[0];
        // The range leaves room for stepwise integration: ten 0.05 s steps give 1.125 if position
        // moves before velocity and 1.375 if it moves after.
        Assert.InRange(p.Position.Y, -1.4f, -1.1f); // about g t^2 / 2 = 1.25
        ps.Evaluate(p, out float size, out var color);
        // Half of the 1 s life has passed, so the size factor is midway from 1 to 0 and 2 x 0.5 =
        // 1. The alpha comes from the default colours, as setup sets none.
        Assert.Equal(1f, size, 2);
        Assert.Equal(0.5f, color.A, 2);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        // Each run builds its own host and system, so the seed is what the two results have in
        // common.
        Vector3 Run()
        {
            var (host, ps) = Emitter(p => { p.Bursts = new[] { new ParticleBurst(0, 5) }; p.Spread = 60; p.Seed = 7; });
            host.RunFor(0.3);
            return ps.Particles[4].Position;
        }
        Assert.Equal(Run(), Run());
    }
}
