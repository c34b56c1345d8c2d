/*
 * Checks the life of a particle effect: bursts, steady emission, the particle cap, stopping,
 * motion and repeatable randomness. The fixture builds an effect that stays idle and emits nothing
 * until a test's setup callback and its call to Play say otherwise. Tests then step the host for a
 * known time and count or inspect the live particles. Emitting, playing and being alive are
 * separate states, and several tests pin down where they differ.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Render;

public class ParticleEffectTests
{
    /// <summary>
    /// The callback runs last, so it can override the zero rate. Exceptions are rethrown, so a
    /// failure inside the world fails the test, and the seed fixes the random numbers.
    /// </summary>
    private static (HeadlessHost host, ParticleEffect fx) Fixture(System.Action<ParticleEffect> setup, int seed = 1)
    {
        ParticleEffect fx = null!;
        var host = HeadlessHost.WithScene(_ =>
        {
            fx = new SceneObject("Fx").AddComponent<ParticleEffect>();
            fx.PlayOnAwake = false;
            fx.Rate = 0f;
            setup(fx);
        }, new WorldOptions { RethrowExceptions = true, Seed = seed });
        return (host, fx);
    }

    [Fact]
    public void A_one_shot_burst_emits_its_count_and_ends_when_the_last_particle_dies()
    {
        var (host, fx) = Fixture(f => { f.BurstCount = 20; f.Loop = false; f.Duration = 0.5f; f.Lifetime = 1f; });
        using var _ = host;
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.True(fx.IsPlaying);
        Assert.Equal(20, fx.ParticleCount);

        // 0.6 s is past the 0.5 s duration but short of the 1 s lifetime: emission is over, yet
        // the effect still counts as playing because its particles live.
        host.StepSeconds(0.6f);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        Assert.Equal(20, fx.ParticleCount);

        // 1.1 s in total, so the whole burst has outlived its second. The effect has ended by
        // itself and can be played again.
        host.StepSeconds(0.5f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);

        fx.Play();
        Assert.Equal(20, fx.ParticleCount);
    }

    [Fact]
    public void Rate_emits_per_second_and_a_loop_bursts_every_cycle()
    {
        // The 10 s lifetime and the cap of 500 keep deaths and the cap from lowering the count.
        var (host, fx) = Fixture(f => { f.Rate = 30f; f.BurstCount = 5; f.Duration = 0.4f; f.Loop = true; f.Lifetime = 10f; f.MaxParticles = 500; });
        using var _ = host;
        fx.Play();
        host.StepSeconds(1f);
        // 5 at the start, at 0.4 s and at 0.8 s, plus 30 from the rate (±1 for rounding at the edges).
        Assert.InRange(fx.ParticleCount, 15 + 29, 15 + 31);
        Assert.True(fx.IsEmitting);
    }

    [Fact]
    public void The_array_caps_the_particles_and_play_while_playing_is_ignored()
    {
        var (host, fx) = Fixture(f => { f.BurstCount = 50; f.MaxParticles = 8; });
        using var _ = host;
        fx.Play();
        fx.Play();
        Assert.Equal(8, fx.ParticleCount);
        // Particles covers the live ones only, so its length equals ParticleCount.
        Assert.Equal(8, fx.Particles.Length);
    }

    [Fact]
    public void Stop_lets_particles_finish_while_clear_removes_them()
    {
        var (host, fx) = Fixture(f => { f.Rate = 60f; f.Lifetime = 1f; });
        using var _ = host;
        fx.Play();
        host.StepSeconds(0.5f);
        int alive = fx.ParticleCount;
        Assert.True(alive > 20);
        Assert.InRange(alive, 29, 31); // 60 a second for half a second, ±1 at the edges

        // Stop ends playing at once but leaves the particles. The oldest is about 0.5 s into its 1
        // s life, so the next step removes none, and IsAlive stays true until they are gone.
        fx.Stop();
        Assert.False(fx.IsPlaying);
        host.Step();
        Assert.Equal(alive, fx.ParticleCount);
        Assert.True(fx.IsAlive);

        fx.Clear();
        Assert.Equal(0, fx.ParticleCount);
        fx.Play();
        // Clearing while stopping leaves nothing to finish, so IsAlive is false too.
        fx.Stop(clear: true);
        host.Step();
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void Particles_move_fall_under_gravity_take_the_start_colour_and_fade()
    {
        var (host, fx) = Fixture(f =>
        {
            f.BurstCount = 10; f.StartSpeed = 2f; f.SpeedVariation = 0f; f.Gravity = 1f; f.Lifetime = 2f;
            f.StartColor = new Color(1, 0, 0, 1); f.Transform.Position = new Vector3(0, 5, 0);
        });
        using var _ = host;
        fx.Play();
        // The burst is already out before the first step, at the object's world position.
        foreach (var p in fx.Particles) Assert.Equal(new Vector3(0, 5, 0), p.Position);
        host.StepSeconds(1f);
        foreach (var p in fx.Particles)
        {
            // 2 units out at most from the launch, about 4.9 down from gravity.
            Assert.InRange(p.Position.Y, 5 - 2 - 5.5f, 5 + 2 - 4.3f);
            Assert.Equal(1f, p.Color.R);
            // One second is half of the 2 s lifetime, so alpha has faded from 1 to about 0.5.
            Assert.InRange(p.Color.A, 0.45f, 0.55f);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3[] Run(int seed)
        {
            // The burst, the rate, the radius and the cone give randomness several ways in. Each
            // run has its own world, so only the seed links two runs.
            var (host, fx) = Fixture(f => { f.BurstCount = 5; f.Rate = 20f; f.Radius = 0.5f; f.Shape = ParticleShape.Cone; }, seed);
            using var _ = host;
            fx.Play();
            host.Step(20);
            var list = new Vector3[fx.ParticleCount];
            for (int i = 0; i < list.Length; i++) list[i] = fx.Particles[i].Position;
            return list;
        }
        Assert.Equal(Run(7), Run(7));
        // A different seed must change the result, or the equality above would prove nothing.
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Play_on_awake_starts_a_copied_template_fresh()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var template = SceneObject.CreateTemplate("Burst");
        var t = template.AddComponent<ParticleEffect>();
        t.BurstCount = 12;
        t.Rate = 0f;
        var a = template.Instantiate().GetComponent<ParticleEffect>()!;
        var b = template.Instantiate().GetComponent<ParticleEffect>()!;
        // No step has run yet: Instantiate alone starts the copy and emits its burst, while the
        // template itself stays empty.
        Assert.True(a.IsPlaying);
        Assert.Equal(12, a.ParticleCount);
        Assert.Equal(12, b.ParticleCount);
        Assert.Equal(0, t.ParticleCount);
    }
}
