/*
 * Follows one particle system through a whole run, from burst and steady emission to the last
 * particle's death, then emits by hand after it has stopped. The expected counts come from
 * stepping the runtime by fixed amounts.
 */
using Saurian.Engine;

namespace Saurian.Engine.Tests.Anim;

public class ParticleSystemTests
{
    static Runtime NewRuntime() => new(new RuntimeOptions { catchExceptions = false, logSink = (_, _) => { } });

    [Fact]
    public void Bursts_rate_and_emit_fill_the_buffer_and_particles_die_after_their_lifetime()
    {
        var rt = NewRuntime();
        var go = new GameObject("dust");
        var ps = go.AddComponent<ParticleSystem>();
        // Stops and empties the system first, so the settings below apply to a fresh run started
        // by Play.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.looping = false;
        ps.duration = 1f;
        ps.rateOverTime = 20f;
        ps.bursts = new[] { new ParticleBurst(0f, 5) };
        ps.startLifetime = new ParticleRange(0.5f, 0.5f);
        ps.startSpeed = 2f;
        ps.maxParticles = 50;
        ps.Play();

        rt.Step(0.25f);
        Assert.Equal(5 + 5, ps.particleCount); // the burst and a quarter second of rate
        // The oldest particles were born at time 0 and have used 0.25 s of their 0.5 s.
        Assert.All(ps.particles.ToArray(), p => Assert.InRange(p.remainingLifetime, 0.25f - 1e-4f, 0.5f));
        rt.RunFrames(3, 0.25f); // emission ends at 1 s; the last particles live half a second more
        Assert.True(ps.isPlaying);
        // This reaches 1.75 s, past the 1.5 s at which a particle born at the very end of emission
        // dies.
        rt.RunFrames(3, 0.25f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Emit(3); // a muzzle flash: emitted while stopped, still simulated
        Assert.Equal(3, ps.particleCount);
        var before = ps.particles[0].position;
        rt.Step(0.1f);
        Assert.NotEqual(before, ps.particles[0].position);
        rt.RunFrames(5, 0.1f);
        Assert.Equal(0, ps.particleCount);
    }
}
