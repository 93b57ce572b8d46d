/*
 * Runs particle effects by hand through Simulate and checks the particles against worked-out
 * numbers. Each test adds its bursts in the scene callback, and effects start playing when the
 * scene does, so later Simulate calls advance known ages. Burst supplies settings without
 * randomness, which the tests then adjust.
 */
using System.Numerics;
using Kesma.Platform.Rendering;
using Kesma.Testing;

namespace Kesma.Platform.Tests.Rendering;

[Collection("Serial")]
public sealed class ParticleEffectTests
{
    /// <summary>
    /// Equal minimum and maximum values and no spread make each particle predictable: it lives 0.5
    /// seconds and leaves straight up at speed 2.
    /// </summary>
    static ParticleBurst Burst(int count, float delay = 0f) =>
        new() { count = count, delay = delay, lifeMin = 0.5f, lifeMax = 0.5f, speedMin = 2, speedMax = 2, gravity = 10f, drag = 0f, spreadDegrees = 0f };

    [Fact]
    public void Bursts_fire_on_time_live_their_life_and_fall_under_gravity()
    {
        ParticleEffect fx = null!, child = null!;
        using var host = TestHost.Start(s =>
        {
            fx = s.Object("fx", new Vector3(0, 1, 0)).AddComponent<ParticleEffect>();
            fx.bursts.Add(Burst(5));
            fx.bursts.Add(Burst(3, delay: 0.2f));
            child = s.Object("child").AddComponent<ParticleEffect>();
            // The child does not start by itself; its 2 particles below appear because the parent
            // plays its children.
            child.playOnEnable = false;
            child.bursts.Add(Burst(2));
            fx.children.Add(child);
        });
        Assert.Equal(5, fx.particleCount);
        Assert.Equal(2, child.particleCount);
        fx.Simulate(0.1f);
        Assert.Equal(5, fx.particleCount);
        Assert.Equal(2f - 10f * 0.1f, fx.particles[0].velocity.Y, 4); // straight up (no spread), then gravity
        // Brings the time to 0.25, past the 0.2 delay, so the second burst joins: 5 + 3 = 8.
        fx.Simulate(0.15f);
        Assert.Equal(8, fx.particleCount);
        fx.Simulate(0.3f);
        Assert.Equal(3, fx.particleCount); // the first five are past half a second
        // At 0.85 the second burst, due to end at about 0.7, is gone too. With nothing alive or
        // still to fire, the effect stops.
        fx.Simulate(0.3f);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void Flat_particles_spread_level_from_a_tilted_emitter_and_never_fall()
    {
        ParticleEffect fx = null!;
        using var host = TestHost.Start(s =>
        {
            var emitter = s.Object("fx", new Vector3(0, 0.1f, 0));
            // Aimed astern and a little down, as a stern's foam is: the cone still opens only along the level.
            emitter.transform.localEulerAngles = new Vector3(-70f, 0f, 0f);
            fx = emitter.AddComponent<ParticleEffect>();
            var b = Burst(40);
            b.flat = true;
            // The life is longer than the 3 seconds simulated, so all 40 are still there to check.
            b.lifeMin = b.lifeMax = 5f;
            b.spreadDegrees = 60f;
            fx.bursts.Add(b);
        });
        for (int i = 0; i < 30; i++) fx.Simulate(0.1f);
        Assert.Equal(40, fx.particleCount);
        foreach (var p in fx.particles)
        {
            // The burst still has a gravity of 10, so staying at the emitter's height shows that
            // flat particles ignore it along with the tilt.
            Assert.Equal(0.1f, p.position.Y, 5);
            Assert.Equal(0f, p.velocity.Y);
        }
        Assert.Contains(fx.particles.ToArray(), p => MathF.Abs(p.position.X) > 0.5f); // spread sideways, not in a line
    }

    [Fact]
    public void Colour_and_size_run_from_birth_to_death()
    {
        ParticleEffect fx = null!;
        using var host = TestHost.Start(s =>
        {
            fx = s.Object("fx").AddComponent<ParticleEffect>();
            var b = Burst(1);
            b.lifeMin = b.lifeMax = 1f;
            b.sizeStart = 1f;
            b.sizeEnd = 0f;
            b.colorStart = Color.white;
            b.colorEnd = new Color(0, 0, 0, 0);
            fx.bursts.Add(b);
        });
        fx.Simulate(0.25f);
        fx.Look(fx.particles[0], out var size, out var color);
        // A quarter of the one-second life has passed, so size and alpha have each gone a quarter
        // of the way from 1 to 0.
        Assert.Equal(0.75f, size, 4);
        Assert.Equal(0.75f, color.a, 4);
    }
}
