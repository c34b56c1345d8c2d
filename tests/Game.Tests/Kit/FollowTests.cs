using System;
using System.Numerics;
using Engine;
using Game.Kit;
using Xunit;

namespace Game.Tests.Kit;

public class FollowTests
{
    [Fact]
    public void Following_only_y_leaves_x_and_z_to_the_objects_own_motion()
    {
        FollowScript follow = null!;
        SceneObject target = null!;
        using var host = KitFixture.Host(KitFixture.LookingDown, () =>
        {
            target = KitFixture.Object("Target", new Vector3(5f, 3f, -4f));
            follow = KitFixture.Object("Follower", Vector3.Zero).AddComponent<FollowScript>();
            follow.FollowingObject = target;
            follow.YAxis = true;
            follow.YOffset = 0.5f;
        });
        host.Step();
        for (int i = 1; i <= 5; i++)
        {
            // Its own motion: drifting along x and z.
            follow.Transform.Position = new Vector3(0.1f * i, follow.Transform.Position.Y, -0.2f * i);
            host.Step();
            var p = follow.Transform.Position;
            Assert.Equal(0.1f * i, p.X);
            Assert.Equal(-0.2f * i, p.Z);
            Assert.Equal(3.5f, p.Y, 3); // a smoothing time of 0 follows at once
        }
    }

    [Fact]
    public void Dampening_is_the_smoothing_time_and_the_followed_object_can_be_found_by_tag()
    {
        FollowScript follow = null!;
        using var host = KitFixture.Host(KitFixture.LookingDown, () =>
        {
            var iron = KitFixture.Object("Iron Rig", new Vector3(-9f, 0f, 0f));
            iron.Tag = "Iron";
            var ball = new SceneObject("Ball", iron.Transform);
            ball.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
            follow = KitFixture.Object("Follower", Vector3.Zero).AddComponent<FollowScript>();
            follow.XAxis = true;
            follow.dampening = 0.3f;
        });
        host.Step();
        Assert.Equal("Ball", follow.FollowingObject!.Name);
        // The ball is at x = −5. Critically damped from rest, the gap left after one smoothing
        // time is (1 + 2)·e^−2 ≈ 0.406 of the start.
        host.Step(14); // 15 frames with the first: 0.3 s
        float left = (follow.Transform.Position.X + 5f) / 5f;
        Assert.InRange(left, 0.39f, 0.42f);
        host.Step(200);
        Assert.Equal(-5f, follow.Transform.Position.X, 3);
    }

    [Theory]
    // Share of the remaining turn taken a frame (m_Speed × 0.02 s), frames, degrees left of a 90° turn.
    [InlineData(10f, 1, 72f)]
    [InlineData(10f, 3, 46.08f)]
    [InlineData(100f, 1, 0f)]
    public void A_looker_covers_a_share_of_its_remaining_turn_each_frame(float speed, int frames, float degreesLeft)
    {
        LookAtScript look = null!;
        using var host = KitFixture.Host(KitFixture.LookingDown, () =>
        {
            look = KitFixture.Object("Looker", Vector3.Zero).AddComponent<LookAtScript>();
            look.m_Target = KitFixture.Object("Target", new Vector3(6f, 0f, 0f)).Transform;
            look.m_Speed = speed;
        });
        // Its first frame already turns.
        host.Step(frames);
        Assert.Equal(degreesLeft, MathX.Angle(MathX.LookRotation(Vector3.UnitX), look.Transform.Rotation), 2);
    }

    [Theory]
    // Physics step length: the spin per step does not depend on it.
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    public void A_rotator_spins_a_fixed_angle_a_physics_step_about_its_colliders_centre(float step)
    {
        ObjectRotatorScript spin = null!;
        using var host = KitFixture.Host(KitFixture.LookingDown, () =>
        {
            spin = KitFixture.Object("Spinner", Vector3.Zero).AddComponent<ObjectRotatorScript>();
            spin.turnRate = 90f;
            var arm = KitFixture.Object("Arm", new Vector3(2f, 0f, 0f));
            arm.Transform.SetParent(spin.Transform);
            arm.AddComponent<BoxCollider>().Size = Vector3.One;
        }, frameSeconds: step);
        host.World.Time.FixedStep = step;
        host.Step(); // first frame: no physics step runs before the behaviour has started
        host.Step();
        // A quarter turn about +y through (2, 0, 0): the origin goes to (2, 0, 2).
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        KitFixture.Near(new Vector3(2f, 0f, 0f) + Vector3.Transform(new Vector3(-2f, 0f, 0f), quarter), spin.Transform.Position);
        KitFixture.Near(quarter, spin.Transform.Rotation);
        host.Step(3);
        KitFixture.Near(Vector3.Zero, spin.Transform.Position);
    }

    [Theory]
    // Frame length and frames: the angle a frame is fixed, so it turns faster at a higher frame rate.
    [InlineData(1f / 60f, 1, 30f)]
    [InlineData(1f / 120f, 2, 60f)]
    public void Spinning_about_a_point_turns_a_fixed_angle_a_frame(float frameSeconds, int frames, float degrees)
    {
        RotateAroundPoint spin = null!;
        using var host = KitFixture.Host(KitFixture.LookingDown, () =>
        {
            spin = KitFixture.Object("Moon", Vector3.Zero).AddComponent<RotateAroundPoint>();
            spin.turnRate = 30f;
            spin.point = KitFixture.Object("Planet", new Vector3(0f, 0f, 5f)).Transform;
        }, frameSeconds: frameSeconds);
        host.Step(frames);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad);
        KitFixture.Near(new Vector3(0f, 0f, 5f) + Vector3.Transform(new Vector3(0f, 0f, -5f), turn), spin.Transform.Position);
        KitFixture.Near(turn, spin.Transform.Rotation);
    }
}
