/*
 * Checks that particle storage can be reused between effects without old particles leaking into a
 * new burst or memory being allocated for each one. Both tests copy a one-shot template, destroy a
 * copy and step the host before making the next copy of the same size.
 */
using System;
using Xunit;

namespace Engine.Tests.Render;

public class ParticleArrayReuseTests
{
    /// <summary>
    /// Count and cap are equal, so a burst fills its array exactly, and the 5-second lifetime
    /// outlasts the tests' steps.
    /// </summary>
    private static SceneObject Burst(int count)
    {
        var template = SceneObject.CreateTemplate("Burst");
        var fx = template.AddComponent<ParticleEffect>();
        fx.Loop = false;
        fx.Rate = 0f;
        fx.BurstCount = count;
        fx.MaxParticles = count;
        fx.Lifetime = 5f;
        return template;
    }

    [Fact]
    public void A_burst_after_a_removed_one_of_its_size_starts_with_only_its_own_particles()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var template = Burst(10);
        var first = template.Instantiate();
        var live = template.Instantiate().GetComponent<ParticleEffect>()!;
        host.Step(30);
        first.Destroy();
        host.Step();

        // The colour changes only after the first burst is gone, so particles left over from it
        // would show by colour as well as by age.
        template.GetComponent<ParticleEffect>()!.StartColor = Color.Red;
        var second = template.Instantiate().GetComponent<ParticleEffect>()!;
        Assert.Equal(10, second.ParticleCount);
        foreach (var p in second.Particles)
        {
            Assert.Equal(0f, p.Age);
            Assert.Equal(Color.Red, p.Color);
        }
        // The one still playing keeps its own half-second-old particles.
        Assert.Equal(10, live.ParticleCount);
        foreach (var p in live.Particles) Assert.True(p.Age > 0.4f && p.Color.R == 1f && p.Color.G == 1f);
    }

    [Fact]
    public void Bursts_that_come_and_go_stop_allocating_particle_arrays()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var template = Burst(200);
        // The step after Destroy lets the removal take effect before the next round asks for an
        // array.
        void Round()
        {
            var o = template.Instantiate();
            host.Step();
            o.Destroy();
            host.Step();
        }
        // A first round pays for the one-time allocations, so the measured one shows only the
        // repeating cost.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        // A copy of the object and its effect is a few hundred bytes; 200 particles would be 11 KB.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4000);
    }
}
