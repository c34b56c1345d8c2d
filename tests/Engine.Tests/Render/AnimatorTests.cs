/*
 * Drives an Animator through a headless world and checks the pose it leaves after a known number
 * of steps. The shared fixture builds one object with four states; a test plays a state, steps the
 * host, then reads the transform, the label's colour or the normalised time. Sixty steps make one
 * second, so step counts turn directly into fractions of a clip. The last two tests build their
 * own scenes, one for screen UI and one for the default state.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Render;

public class AnimatorTests
{
    /// <summary>
    /// Scale 2, position (1, 0, 0) and label alpha 0.8 form the rest pose. None is a neutral value,
    /// so a clip that replaced the pose instead of working from it would show up. The caller
    /// disposes the host.
    /// </summary>
    private static (HeadlessHost host, Animator anim) Fixture()
    {
        Animator anim = null!;
        var host = HeadlessHost.WithScene(_ =>
        {
            var o = new SceneObject("Battery");
            o.Transform.LocalScale = new Vector3(2f);
            o.Transform.LocalPosition = new Vector3(1, 0, 0);
            anim = o.AddComponent<Animator>();
            anim.AddState(AnimationClip.ScaleBob("Bob", duration: 1f, amount: 0.1f))
                .AddState(AnimationClip.Pop("Appear", 0.5f))
                .AddState(AnimationClip.Fade("Fade", 0.5f))
                .AddState(AnimationClip.Slide("Slide", 1f, new Vector3(0, 3, 0)));
            var label = new SceneObject("Label", o.Transform).AddComponent<TextMesh>();
            label.Color = new Color(1, 1, 1, 0.8f);
        });
        return (host, anim);
    }

    [Fact]
    public void A_looping_state_bobs_around_the_rest_scale_and_keeps_going()
    {
        var (host, anim) = Fixture();
        using var _ = host;
        Assert.Null(anim.CurrentState);
        anim.Play("Bob");
        host.Step(15); // a quarter of the cycle
        // The peak is the rest scale 2 times 1 + 0.1; half a cycle later, at step 45, the trough
        // is 2 times 1 - 0.1.
        Assert.Equal(2f * 1.1f, anim.Transform.LocalScale.X, 3);
        host.Step(30);
        Assert.Equal(2f * 0.9f, anim.Transform.LocalScale.X, 3);
        host.Step(60);
        Assert.True(anim.IsPlaying);
        Assert.Equal("Bob", anim.CurrentState);
        // 15 + 30 + 60 = 105 steps of a 60-step cycle give 1.75: a looping state's time counts on
        // past 1.
        Assert.InRange(anim.NormalizedTime, 1.7f, 1.8f);
    }

    [Fact]
    public void A_one_shot_state_ends_on_its_last_pose()
    {
        var (host, anim) = Fixture();
        using var _ = host;
        anim.Play("Appear");
        Assert.Equal(0f, anim.Transform.LocalScale.X, 4);
        host.Step(15);
        Assert.True(anim.IsPlaying);
        Assert.InRange(anim.NormalizedTime, 0.49f, 0.51f);
        Assert.True(anim.Transform.LocalScale.X > 2f, "the pop overshoots its rest size half way");
        // 35 steps in all, past the 30 that the half-second clip lasts, so the time is held at
        // exactly 1.
        host.Step(20);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, anim.NormalizedTime);
        Assert.Equal(new Vector3(2f), anim.Transform.LocalScale);
    }

    [Fact]
    public void Play_restarts_a_state_and_a_new_state_restores_what_the_old_one_drove()
    {
        var (host, anim) = Fixture();
        using var _ = host;
        var label = anim.GetComponentInChildren<TextMesh>()!;
        anim.Play("Fade");
        host.Step(15);
        Assert.Equal(0.4f, label.Color.A, 2);
        // Playing again starts from the rest alpha 0.8, not from the half-faded 0.4, and the first
        // pose is applied at once, without a step.
        anim.Play("Fade");
        Assert.Equal(0.8f, label.Color.A, 4);
        Assert.Equal(0f, anim.NormalizedTime);

        host.Step(40);
        Assert.Equal(0f, label.Color.A, 4);
        // Slide moves only the position, so the alpha of 0.8 has to come from undoing the finished
        // fade.
        anim.Play("Slide");
        Assert.Equal(0.8f, label.Color.A, 4);
        host.Step(61);
        Assert.Equal(new Vector3(1, 3, 0), anim.Transform.LocalPosition);
    }

    [Fact]
    public void An_unknown_state_logs_a_warning_and_keeps_the_current_one()
    {
        var (host, anim) = Fixture();
        using var _ = host;
        anim.Play("Bob");
        host.Step(10);
        float t = anim.NormalizedTime;
        anim.Play("QX_Missing");
        Assert.Equal("Bob", anim.CurrentState);
        Assert.True(anim.IsPlaying);
        Assert.Equal(t, anim.NormalizedTime);
        Assert.True(host.World.Log.Contains("QX_Missing", LogLevel.Warning));
    }

    [Fact]
    public void Slide_on_screen_ui_moves_the_anchored_position()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var canvas = UI.Canvas();
        var text = UI.Text(canvas.Transform, "Cash", "+5", UILayout.Center(100, 0, 200, 80));
        var anim = text.Owner.AddComponent<Animator>();
        anim.AddState(AnimationClip.Slide("Up", 0.5f, new Vector3(0, 200, 0)));
        anim.Play("Up");
        host.Step(31);
        // The slide is added to the anchored start: (100, 0) + (0, 200).
        Assert.Equal(new Vector2(100, 200), text.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(Vector3.Zero, text.Transform.LocalPosition);
    }

    [Fact]
    public void Default_state_plays_on_the_first_frame()
    {
        Animator anim = null!;
        using var host = HeadlessHost.WithScene(_ =>
        {
            anim = new SceneObject("Guide").AddComponent<Animator>();
            anim.AddState(AnimationClip.ScaleBob("Idle"));
            anim.DefaultState = "Idle";
        });
        // Naming a default state starts nothing by itself; the first step does.
        Assert.Null(anim.CurrentState);
        host.Step();
        Assert.Equal("Idle", anim.CurrentState);
        Assert.True(anim.IsPlaying);
    }
}
