/*
 * Checks that a running scene creates no garbage from frame to frame. One effect, one animator, a
 * canvas with ten buttons and a looping sound are updated by direct calls instead of through the
 * host, so only their own work is measured.
 */
using System;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Render;

public class SteadyStateAllocationTests
{
    [Fact]
    public void Particles_animators_layout_and_sources_allocate_nothing_per_frame()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var fx = new SceneObject("Fx").AddComponent<ParticleEffect>();
        fx.Rate = 200f;
        fx.MaxParticles = 100;
        var anim = new SceneObject("Bob").AddComponent<Animator>();
        anim.AddState(AnimationClip.ScaleBob("Bob").With(AnimProperty.Alpha, AnimCurve.Sine, Vector3.One, Vector3.Zero));
        // The clip's alpha curve needs something to fade, and this child label provides it.
        new SceneObject("Label", anim.Transform).AddComponent<TextMesh>();
        anim.Play("Bob");
        var canvas = UI.Canvas();
        for (int i = 0; i < 10; i++)
            UI.Button(canvas.Transform, "B" + i, "label", UILayout.Top(0, -100 * i, 300, 80), Color.White);
        var src = new SceneObject("Src").AddComponent<AudioSource>();
        src.Clip = AudioSynth.Tone("Hum", 220, 0.5f);
        src.Loop = true;
        src.Play();

        void Frame()
        {
            fx.Simulate(1f / 60f);
            anim.OnUpdate();
            canvas.Layout();
            canvas.HitTest(new Vector2(270, 900));
            src.OnUpdate();
        }
        // Two seconds of warm-up let one-time allocations happen before the measuring starts.
        for (int i = 0; i < 120; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The effect is at its cap, so the measured frames covered a full array and not an idle
        // effect.
        Assert.Equal(100, fx.ParticleCount);
    }
}
