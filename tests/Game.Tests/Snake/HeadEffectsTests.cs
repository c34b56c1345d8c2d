/*
 * Checks the pool of particle bursts that HeadEffects keeps on the snake's head. Reserve makes
 * silent copies of a template under the head, Play starts a free copy or makes another when all
 * are busy, and CopyCount tells how many a template has. Scene supplies a head, a template and a
 * fresh world for a test, and must be disposed to end its host. The timings rest on 60 steps a
 * second and particles that live 0.7 s.
 */
using System;
using System.Linq;
using Engine;
using Game.Frame;
using Game.Snake;
using Xunit;

namespace Game.Tests.Snake;

public sealed class HeadEffectsTests
{
    // A head in an empty scene and a burst template made as the runner makes its own: 24
    // particles living 0.7 s, removing itself after 1.2 s.
    private sealed class Scene : IDisposable
    {
        public readonly HeadlessHost Host;
        public Transform Head = null!;
        public SceneObject Template = null!;
        public readonly HeadEffects Effects = new();

        public Scene()
        {
            // Head and Template are filled in by this callback while the scene is built, so they
            // can't be used before WithScene has run it.
            Host = HeadlessHost.WithScene(_ =>
            {
                Head = new SceneObject("Head").Transform;
                Template = RunnerProps.Burst("CoinFX", Color.Yellow, 24, 4f);
            });
            Host.Step();
        }

        /// <summary>
        /// Reads the copies from the head's children, not from the pool, so it also proves where
        /// they hang. OfType drops children without a particle effect.
        /// </summary>
        public ParticleEffect[] Copies => Head.Children.Select(c => c.Object.GetComponent<ParticleEffect>()).OfType<ParticleEffect>().ToArray();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Reserved_copies_ride_on_the_head_and_show_nothing_until_played()
    {
        float first;
        using (var s = new Scene())
        {
            s.Effects.Reserve(s.Template, s.Head, HeadEffects.CopiesAtStart);
            // 100 steps are about 1.7 s, longer than the template's 1.2 s removal time, so a copy
            // that had inherited the removal would be gone.
            s.Host.Step(100);
            Assert.Equal(HeadEffects.CopiesAtStart, s.Copies.Length);
            Assert.All(s.Copies, c => Assert.Equal(0, c.ParticleCount));
            Assert.All(s.Copies, c => Assert.False(c.IsPlaying));
            // Kept: the template's timed removal is not on the copies.
            Assert.All(s.Copies, c => Assert.Null(c.Owner.GetComponent<RemoveAfter>()));
            first = s.Host.World.Random.Value;
        }
        // Nothing was drawn from the world's random numbers.
        using var fresh = new Scene();
        // Fresh worlds start from the same random sequence, so a draw made by the reserve or by
        // the idle copies would have shifted the first value.
        Assert.Equal(fresh.Host.World.Random.Value, first);
    }

    [Fact]
    public void A_played_burst_is_the_templates_and_its_copy_plays_the_next_once_its_particles_are_gone()
    {
        using var s = new Scene();
        s.Effects.Reserve(s.Template, s.Head, 1);
        var copy = s.Effects.Play(s.Template, s.Head).GetComponent<ParticleEffect>()!;
        Assert.Same(s.Head, copy.Transform.Parent);
        Assert.Equal(24, copy.ParticleCount);
        Assert.Equal(Color.Yellow, copy.Particles[0].Color);

        s.Host.StepSeconds(1.2f);
        // IsAlive tells whether particles are left, Alive whether the component still exists: the
        // burst is over but its copy stays for the next play.
        Assert.False(copy.IsAlive);
        Assert.True(copy.Alive);
        // Recolouring the template after the copy was made shows that Play takes the template's
        // present settings, not those at Reserve.
        s.Template.GetComponent<ParticleEffect>()!.StartColor = Color.Red;
        var again = s.Effects.Play(s.Template, s.Head).GetComponent<ParticleEffect>()!;
        Assert.Same(copy, again);
        Assert.Equal(24, again.ParticleCount);
        Assert.Equal(Color.Red, again.Particles[0].Color);
        Assert.Equal(1, s.Effects.CopyCount(s.Template));
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    [InlineData(6, 6)]
    public void Bursts_playing_at_once_take_a_copy_each_and_copies_are_made_only_past_the_reserve(int atOnce, int copies)
    {
        using var s = new Scene();
        s.Effects.Reserve(s.Template, s.Head, HeadEffects.CopiesAtStart);
        // With six bursts the oldest is 0.6 s old when the loop ends, still under 0.7 s. More rows
        // or a longer gap would let early copies come free and be used again.
        for (int i = 0; i < atOnce; i++)
        {
            s.Effects.Play(s.Template, s.Head);
            s.Host.Step(6); // 0.1 s apart: all still flying
        }
        Assert.Equal(copies, s.Effects.CopyCount(s.Template));
        Assert.Equal(atOnce, s.Copies.Count(c => c.ParticleCount > 0));
    }

    [Fact]
    public void Playing_from_the_reserve_allocates_nothing()
    {
        using var s = new Scene();
        s.Effects.Reserve(s.Template, s.Head, HeadEffects.CopiesAtStart);
        // Each copy's first play brings it alive once.
        for (int i = 0; i < HeadEffects.CopiesAtStart; i++) s.Effects.Play(s.Template, s.Head);
        // Waiting 1.2 s lets the 0.7 s particles die, so the next round finds all the reserved
        // copies free.
        s.Host.StepSeconds(1.2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 5; round++)
        {
            // One play more than the reserve in a round would make a new copy and so allocate.
            for (int i = 0; i < HeadEffects.CopiesAtStart; i++) s.Effects.Play(s.Template, s.Head);
            s.Host.StepSeconds(1.2f);
        }
        // The count covers this thread and includes the host's steps, so an allocation in the
        // engine's frame fails the test too.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
