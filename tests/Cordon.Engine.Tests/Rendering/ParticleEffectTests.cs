/*
 * Tests the life of particles in ParticleEffect: emission by timed bursts or by rate, movement,
 * fading, death and the cap on their number. Confetti builds a runtime with one effect, configured
 * before the scene's first tick; a test then usually calls Play and moves time on with
 * runtime.Tick. Time passes in those ticks alone, so the number of ticks sets the age of the
 * particles.
 */
using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.Rendering;

namespace Cordon.Engine.Tests.Rendering;

public sealed class ParticleEffectTests
{
    /// <summary>
    /// Equal minimum and maximum lifetimes give each particle exactly one second unless a test says
    /// otherwise. The setup runs last, so it can override the values set here.
    /// </summary>
    private static (GameRuntime Runtime, ParticleEffect Effect) Confetti(Action<ParticleEffect> setup)
    {
        ParticleEffect effect = null!;
        var runtime = RenderingFixture.Load(scene =>
        {
            var holder = scene.CreateObject("Confetti");
            holder.Transform.Position = new Vector3(0f, 2f, 0f);
            effect = holder.AddComponent<ParticleEffect>();
            effect.Colors = [Color.Red, Color.Yellow, Color.Blue];
            effect.MinLifetime = 1f;
            effect.MaxLifetime = 1f;
            setup(effect);
        });
        return (runtime, effect);
    }

    [Fact]
    public void Bursts_emit_at_their_times_with_the_configured_colours_sizes_and_speeds()
    {
        var (runtime, effect) = Confetti(e =>
        {
            // The burst at time 0 is emitted by Play itself, before any tick; the one at 0.5 has
            // to wait for time to pass.
            e.Bursts.Add(new ParticleBurst(0f, 50));
            e.Bursts.Add(new ParticleBurst(0.5f, 30));
            e.MinSize = 0.1f;
            e.MaxSize = 0.2f;
            e.MinSpeed = 3f;
            e.MaxSpeed = 4f;
            e.Gravity = 0f;
        });

        effect.Play();
        Assert.Equal(50, effect.ParticleCount);
        foreach (var p in effect.Particles)
        {
            Assert.Contains(p.Color, new[] { Color.Red, Color.Yellow, Color.Blue });
            Assert.InRange(p.Size, 0.1f, 0.2f);
            Assert.InRange(p.Velocity.Length(), 3f - 1e-3f, 4f + 1e-3f);
            Assert.Equal(new Vector3(0f, 2f, 0f), p.Position);
        }

        // Thirty ticks of 1/60 s reach the second burst at half a second. The first 50 particles
        // live for one second, so 50 + 30 are alive together.
        for (int i = 0; i < 30; i++)
        {
            runtime.Tick(1f / 60f);
        }
        Assert.Equal(80, effect.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_fade_out_before()
    {
        var (runtime, effect) = Confetti(e => e.Bursts.Add(new ParticleBurst(0f, 10)));
        effect.Play();

        // 54 ticks make 0.9 s of a one-second life: still alive, but more than half faded. The ten
        // ticks after that bring the age to about 1.07 s.
        for (int i = 0; i < 54; i++)
        {
            runtime.Tick(1f / 60f);
        }
        Assert.Equal(10, effect.ParticleCount);
        Assert.All(effect.Particles.ToArray(), p => Assert.True(p.ColorAt(fadeOut: true).A < 0.5f));

        for (int i = 0; i < 10; i++)
        {
            runtime.Tick(1f / 60f);
        }
        Assert.Equal(0, effect.ParticleCount);
        // The effect has stopped by itself once its last particle is gone; Stop was not called.
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_and_can_clear_the_live_particles()
    {
        var (runtime, effect) = Confetti(e =>
        {
            e.RatePerSecond = 120f;
            e.Loop = true;
        });
        effect.Play();
        runtime.Tick(0.1f);
        int live = effect.ParticleCount;
        // 120 a second over 0.1 s is 12 particles, and the range allows two either way.
        Assert.InRange(live, 10, 14);

        // A plain Stop ends emission but keeps what is in the air. After the second tick the
        // particles are at most about 0.2 s old, so none has died and the count must match
        // exactly.
        effect.Stop();
        runtime.Tick(0.1f);
        Assert.Equal(live, effect.ParticleCount);

        effect.Stop(clear: true);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_never_exceed_the_maximum()
    {
        var (runtime, effect) = Confetti(e =>
        {
            // The burst asks for 500 and the cap keeps 200. With no starting speed, gravity is the
            // one thing that can bring the particles below their starting height of 2.
            e.Bursts.Add(new ParticleBurst(0f, 500));
            e.MaxParticles = 200;
            e.MinSpeed = 0f;
            e.MaxSpeed = 0f;
        });
        effect.Play();

        runtime.Tick(0.1f);

        Assert.Equal(200, effect.ParticleCount);
        Assert.All(effect.Particles.ToArray(), p => Assert.True(p.Position.Y < 2f));
    }

    [Fact]
    public void A_flash_effect_played_on_awake_emits_when_its_object_is_activated()
    {
        var (runtime, effect) = Confetti(e =>
        {
            e.PlayOnAwake = true;
            e.Bursts.Add(new ParticleBurst(0f, 1));
            // The object is switched off while the scene is still being built, so the tick inside
            // Load passes without the effect playing.
            e.SceneObject.SetActive(false);
        });
        Assert.Equal(0, effect.ParticleCount);

        effect.SceneObject.SetActive(true);
        runtime.Tick(1f / 60f);

        Assert.Equal(1, effect.ParticleCount);
    }
}
