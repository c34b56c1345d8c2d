/*
 * Checks how TimeManagerScript slows the world clock, scales the physics step with it and brings
 * the speed back, and how SlowDownTrigger sets this off. Manager builds the scene and runs one
 * frame, after which a test sets the factor or length, starts the slow motion and steps the host.
 * Clock then reads the time scale and fixed step from that same host, so Manager has to come
 * first.
 */
using System;
using System.Numerics;
using Engine;
using Game.Kit;
using Xunit;

namespace Game.Tests.Kit2;

public sealed class SlowMotionTests : IDisposable
{
    private HeadlessHost? host;

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// The optional callback adds further objects to the same scene, after the manager and before
    /// the first frame.
    /// </summary>
    private TimeManagerScript Manager(Action<Scene>? more = null)
    {
        TimeManagerScript tm = null!;
        host = HeadlessHost.WithScene(s =>
        {
            tm = new SceneObject("TimeManager").AddComponent<TimeManagerScript>();
            more?.Invoke(s);
        });
        // Set to a value other than 0.02 so that the first frame has something to put right, which
        // the first test then checks.
        host.World.Time.FixedStep = 0.05f; // the manager's first frame puts it back to 0.02
        host.Step();
        return tm;
    }

    private TimeState Clock => host!.World.Time;

    [Fact]
    public void Slow_motion_drops_to_a_twentieth_and_climbs_back_to_full_speed_in_1_9_seconds_of_unscaled_time()
    {
        var tm = Manager();
        Assert.Equal(0.02f, Clock.FixedStep);
        tm.DoSlowMotion();
        Assert.Equal(0.05f, Clock.TimeScale);
        // The step shrinks with the time scale: 0.02 × 0.05 = 0.001.
        Assert.Equal(0.001f, Clock.FixedStep, 6);
        // 0.5 per second from 0.05: 0.95 / 0.5 = 1.9 s, 114 frames at 60 per second.
        host!.Step(57);
        // 57 frames give 0.05 + 0.475 = 0.525. Recovery measured in slowed time would have gained
        // far less by now.
        Assert.Equal(0.05f + 0.5f * 57 / 60f, Clock.TimeScale, 4);
        host.Step(56);
        // 113 frames in, the scale is about 0.992; the 2 frames that follow carry it past the end,
        // where it is held at 1.
        Assert.True(Clock.TimeScale < 1f);
        host.Step(2);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(0.001f, Clock.FixedStep, 6);
    }

    [Fact]
    public void ActivateSlowMo_holds_the_slow_time_until_DeactivateSlowMo()
    {
        var tm = Manager();
        tm.slowdownFactor = 0.2f;
        tm.ActivateSlowMo();
        // Two seconds would be ample for a full recovery, so an unchanged 0.2 shows that recovery
        // is suspended until DeactivateSlowMo.
        host!.Step(120);
        Assert.Equal(0.2f, Clock.TimeScale);
        Assert.Equal(0.004f, Clock.FixedStep, 6);
        tm.DeactivateSlowMo();
        host.Step(60); // 0.2 + 0.5 × 1 s
        Assert.Equal(0.7f, Clock.TimeScale, 3);
    }

    public static TheoryData<float, float> Recoveries => new()
    {
        // slowdownLength, time scale after one second from 0.05
        { 4f, 0.3f },      // a quarter per second
        { 0f, 1f },        // no recovery time: full speed at once
        { 0.5f, 1f },      // two per second, clamped at 1
    };

    /// <summary>
    /// After 60 frames a length of 4 gives 0.05 + 1/4 = 0.3, and 0.5 would give 2.05 but is capped
    /// at 1. A length of 0 must not end in a division by zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(Recoveries))]
    public void The_recovery_rate_is_one_over_the_slowdown_length_and_never_passes_full_speed(float length, float after)
    {
        var tm = Manager();
        tm.slowdownLength = length;
        tm.DoSlowMotion();
        host!.Step(60);
        Assert.Equal(after, Clock.TimeScale, 3);
    }

    [Fact]
    public void A_factor_of_zero_stops_time_and_keeps_a_valid_physics_step()
    {
        var tm = Manager();
        tm.slowdownFactor = 0f;
        // Makes the recovery so slow, 0.001 per second, that the scale stays close to 0 during the
        // test.
        tm.slowdownLength = 1000f;
        tm.DoSlowMotion();
        Assert.Equal(0f, Clock.TimeScale);
        // Scaling the step by 0 would leave a physics step of no length, so the normal 0.02 is
        // kept.
        Assert.Equal(0.02f, Clock.FixedStep);
        host!.Step(10);
        // The scale rises although game time stands still, which works because recovery counts
        // unscaled time.
        Assert.True(Clock.TimeScale > 0f);
    }

    [Theory]
    [InlineData("Target", true)]
    [InlineData("Player", false)]
    public void SlowDownTrigger_slows_time_when_an_object_with_its_tag_falls_through(string tag, bool slows)
    {
        Manager(_ =>
        {
            var gate = new SceneObject("Gate");
            gate.Transform.Position = new Vector3(0, 0, 0);
            // As a trigger the gate lets the ball pass, so a ball with the other tag can fall on
            // below -1 and end the wait.
            gate.AddComponent<BoxCollider>().IsTrigger = true;
            gate.GetComponent<BoxCollider>()!.Size = new Vector3(4, 0.5f, 4);
            gate.AddComponent<SlowDownTrigger>();
            var ball = new SceneObject("Ball") { Tag = tag };
            ball.Transform.Position = new Vector3(0, 2, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.2f;
            ball.AddComponent<RigidBody>();
        });
        // Stops at the first frame that shows slowed time, because the exact value checked next
        // holds for one frame of recovery and no more.
        Assert.True(host!.StepUntil(() => host.World.FindByName("Ball")!.Transform.Position.Y < -1f || Clock.TimeScale < 1f, 120));
        // The manager's frame after the trigger already adds 0.5 / 60 of recovery.
        Assert.Equal(slows ? 0.05f + 0.5f / 60f : 1f, Clock.TimeScale, 4);
    }
}
