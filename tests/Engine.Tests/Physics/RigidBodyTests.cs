/*
 * Runs rigid bodies for a set number of 0.02 s steps and compares their motion with results worked
 * out by hand or with limits set by the geometry. A test builds its bodies inside the Host
 * callback, keeps references to them, then applies forces and steps. The early tests have no
 * colliders, so the numbers come from the integration alone; the later ones add solid shapes and
 * triggers and check contacts, rest and reports.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class RigidBodyTests
{
    private static RigidBody Body(SceneObject o, float mass = 1f)
    {
        var b = o.AddComponent<RigidBody>();
        b.Mass = mass;
        return b;
    }

    /// <summary>A solid slab 20 × 1 × 20 whose top face is at y = 0.</summary>
    private static void Floor() => Box(Object("floor", new Vector3(0, -0.5f, 0)), new Vector3(20, 1, 20));

    [Fact]
    public void A_free_body_falls_under_the_scene_gravity_and_gravity_can_be_changed()
    {
        RigidBody falling = null!, floating = null!;
        using var host = Host(_ =>
        {
            falling = Body(Object("falling", Vector3.Zero));
            floating = Body(Object("floating", Vector3.Zero));
            floating.UseGravity = false;
        });
        Assert.Equal(new Vector3(0, -9.81f, 0), Engine.Physics.Gravity);
        host.Step(50); // one second
        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
        // Velocity is updated before position, so step k moves 9.81 × 0.02 × k × 0.02. The sum of
        // k up to 50 is 1275, giving −5.003 instead of the −4.905 of continuous fall.
        Assert.Equal(-9.81f * 0.02f * 0.02f * 50 * 51 / 2, falling.Position.Y, 3);
        Assert.Equal(Vector3.Zero, floating.Position);

        Engine.Physics.Gravity = new Vector3(2, 0, 0);
        host.Step(50);
        Assert.Equal(2f, falling.Velocity.X, 3);
        // Gravity no longer has a y part, so the fall speed gained earlier stays as it was.
        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
    }

    [Fact]
    public void Impulses_change_velocity_at_once_and_move_the_body_at_the_next_step()
    {
        RigidBody b = null!;
        using var host = Host(_ =>
        {
            b = Body(Object("b", Vector3.Zero), mass: 2f);
            b.UseGravity = false;
            b.AngularDrag = 0f;
            b.Inertia = 4f;
        });
        // The default mode is an impulse: 4 / 2 kg = 2 m/s at once, and the torque gives 2π / 4 =
        // π/2 rad/s.
        b.AddForce(new Vector3(4, 0, 0));
        b.AddTorque(new Vector3(0, 2f * MathF.PI, 0));
        Assert.Equal(new Vector3(2, 0, 0), b.Velocity);
        Assert.Equal(MathF.PI / 2f, b.AngularVelocity.Y, 5);

        host.Step(50);
        Near(new Vector3(2, 0, 0), b.Position, 1e-4f);
        // A quarter turn about y in one second: forward swings to +x.
        Near(Vector3.UnitX, b.Transform.Forward, 1e-3f);

        b.AddForce(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        b.AddForce(new Vector3(0, 100, 0), ForceMode.Force); // 100 N on 2 kg for one step: +1 m/s
        // Only the velocity change shows yet; the Force entry above waits for the next step.
        Assert.Equal(1f, b.Velocity.Y, 5);
        host.Step();
        Assert.Equal(2f, b.Velocity.Y, 4);
    }

    [Fact]
    public void Frozen_axes_neither_move_nor_turn_until_released()
    {
        RigidBody b = null!;
        using var host = Host(_ =>
        {
            b = Body(Object("b", Vector3.Zero));
            b.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        });
        // Of the positions only z is free. The x and y parts must be discarded rather than stored,
        // which the checks after the release confirm.
        b.AddForce(new Vector3(1, 5, 1));
        b.AddTorque(new Vector3(3, 3, 3));
        host.Step(10);
        Assert.Equal(0f, b.Position.X);
        Assert.Equal(0f, b.Position.Y);
        Assert.True(b.Position.Z > 0.1f);
        Assert.Equal(0.2f, b.Position.Z, 4); // 1 m/s for ten steps of 0.02 s
        Assert.Equal(Quaternion.Identity, b.Rotation);

        b.Constraints = RigidBodyConstraints.None;
        b.AddForce(new Vector3(1, 0, 0));
        b.AddTorque(new Vector3(0, 1, 0));
        host.Step(10);
        Assert.True(b.Position.X > 0.1f);
        Assert.True(b.Position.Y < -0.1f);
        // 0.2 comes from the second impulse alone; a stored first one would double it.
        Assert.Equal(0.2f, b.Position.X, 4);
        // Falling from rest: the step k moves 9.81 × 0.02 × k × 0.02, ten steps 9.81 × 0.0004 × 55.
        Assert.Equal(-0.21582f, b.Position.Y, 4);
        // The z speed of 1 m/s carries on through both runs: 20 steps × 0.02 s.
        Assert.Equal(0.4f, b.Position.Z, 4);
        Assert.NotEqual(Quaternion.Identity, b.Rotation);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_impulses_until_released()
    {
        RigidBody b = null!;
        using var host = Host(_ =>
        {
            b = Body(Object("b", Vector3.Zero));
            b.IsKinematic = true;
        });
        b.AddForce(new Vector3(5, 0, 0));
        host.Step(10);
        Assert.Equal(Vector3.Zero, b.Position);
        b.IsKinematic = false;
        host.Step(10);
        Assert.True(b.Position.Y < -0.1f);
        Assert.Equal(-0.21582f, b.Position.Y, 4); // ten steps of free fall from rest, as above
        // The impulse given while kinematic was dropped, not held back for the release.
        Assert.Equal(0f, b.Position.X);
    }

    [Fact]
    public void A_falling_ball_comes_to_rest_on_a_solid_box()
    {
        RigidBody ball = null!;
        using var host = Host(_ =>
        {
            Floor();
            var o = Object("ball", new Vector3(0, 4, 0));
            Sphere(o, 0.5f);
            ball = Body(o);
        });
        float lowest = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            // Tracks the deepest point of the whole run, since a ball that sank and was pushed out
            // again would pass the final check.
            lowest = MathF.Min(lowest, ball.Position.Y);
        }
        Assert.True(lowest > 0.45f, $"sank to {lowest}");
        Assert.Equal(0.5f, ball.Position.Y, 2);
        // Exact zero: the body must stop fully, not creep below some threshold.
        Assert.Equal(Vector3.Zero, ball.Velocity);
    }

    [Fact]
    public void A_tumbling_box_settles_flat_on_a_solid_box()
    {
        RigidBody box = null!;
        using var host = Host(_ =>
        {
            Floor();
            var o = Object("box", new Vector3(0, 3, 0));
            o.Transform.EulerAngles = new Vector3(30, 10, 20);
            Box(o, Vector3.One);
            box = Body(o);
            box.AngularVelocity = new Vector3(2, 0, 3);
        });
        host.Step(300);
        Assert.Equal(0.5f, box.Position.Y, 1);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        // One face down: some local axis stands upright.
        var t = box.Transform;
        // The largest vertical part of the three axes is 1 for a box lying flat on any face and
        // about 0.71 when balanced on an edge at 45°.
        float upright = MathF.Max(MathF.Abs(t.Up.Y), MathF.Max(MathF.Abs(t.Right.Y), MathF.Abs(t.Forward.Y)));
        Assert.True(upright > 0.99f, $"resting on an edge: {upright}");
    }

    [Fact]
    public void A_thrown_head_bounces_off_solid_blocks_and_comes_to_rest_on_the_road()
    {
        RigidBody head = null!;
        using var host = Host(_ =>
        {
            Box(Object("road", new Vector3(0, -0.5f, 0)), new Vector3(20, 1, 40));
            Box(Object("car", new Vector3(0, 1.5f, -3)), new Vector3(2, 3, 3));    // face at z = -1.5
            Box(Object("block", new Vector3(2.8f, 1f, 0)), new Vector3(1, 2, 6));   // face at x = 2.3
            var o = Object("head", new Vector3(0, 0.6f, 0));
            Sphere(o, 0.5f);
            head = Body(o);
            head.Constraints = RigidBodyConstraints.FreezeAll;
        });
        host.Step(5);
        Assert.Equal(new Vector3(0, 0.6f, 0), head.Position);

        // Death: constraints released, thrown up and back into the car with a spin.
        head.Constraints = RigidBodyConstraints.None;
        head.AddForce(new Vector3(0, 4, -8));
        // The impulse has no x part, so the sideways drift into the block has to come from this
        // spin acting at the contacts.
        head.AddTorque(new Vector3(0, 2, -1));
        float minY = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue;
        bool offCar = false, offBlock = false;
        for (int i = 0; i < 500; i++)
        {
            host.Step();
            minY = MathF.Min(minY, head.Position.Y);
            minZ = MathF.Min(minZ, head.Position.Z);
            maxX = MathF.Max(maxX, head.Position.X);
            // Velocity ends at zero, so the rebounds are remembered as they occur; the throw
            // starts towards −z, and z speed above 1 means the car has sent it back.
            offCar |= head.Velocity.Z > 1f;
            offBlock |= head.Velocity.X < -0.3f;
        }
        // The car's face at −1.5 stops a centre 0.5 away, at z −1; the block's at 2.3 does so at x
        // 1.8. Each limit leaves 0.01 of overlap.
        Assert.True(minZ > -1.01f, $"went into the car: z {minZ}");
        Assert.True(maxX < 1.81f, $"went into the block: x {maxX}");
        Assert.True(minY > 0.45f, $"sank into the road: y {minY}");
        Assert.True(offCar && offBlock, $"bounced off the car {offCar}, off the block {offBlock}");
        Assert.Equal(0.5f, head.Position.Y, 2);
        Assert.Equal(Vector3.Zero, head.Velocity);
        Assert.Equal(Vector3.Zero, head.AngularVelocity);
    }

    [Fact]
    public void A_body_bounces_off_a_wall_with_some_restitution()
    {
        RigidBody ball = null!;
        using var host = Host(_ =>
        {
            Box(Object("wall", new Vector3(3, 0, 0)), new Vector3(1, 10, 10));
            var o = Object("ball", Vector3.Zero);
            Sphere(o, 0.5f);
            ball = Body(o);
            ball.UseGravity = false;
            ball.Velocity = new Vector3(8, 0, 0);
            ball.Bounciness = 0.5f;
        });
        float maxX = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            maxX = MathF.Max(maxX, ball.Position.X);
        }
        // The wall's near face is at 3 − 0.5 = 2.5, so the centre may get no further than 2.5 −
        // 0.5 = 2.
        Assert.True(maxX <= 2.0f + 1e-3f, $"entered the wall: {maxX}");
        // Bounciness 0.5 returns half of the 8 m/s, reversed.
        Assert.Equal(-4f, ball.Velocity.X, 1);
    }

    [Fact]
    public void Two_moving_bodies_push_each_other_apart_and_keep_their_momentum()
    {
        RigidBody a = null!, b = null!;
        using var host = Host(_ =>
        {
            var oa = Object("a", new Vector3(-2, 0, 0));
            Sphere(oa, 0.5f);
            a = Body(oa, mass: 1f);
            var ob = Object("b", new Vector3(2, 0, 0));
            Sphere(ob, 0.5f);
            b = Body(ob, mass: 3f);
            a.UseGravity = b.UseGravity = false;
            // Momentum cancels, 1 × 6 + 3 × (−2) = 0, so bodies that merely stuck together would
            // stop; the opposite signs below need a real bounce.
            a.Velocity = new Vector3(6, 0, 0);
            b.Velocity = new Vector3(-2, 0, 0);
        });
        host.Step(100);
        Assert.True(a.Velocity.X < 0f && b.Velocity.X > 0f, $"{a.Velocity} {b.Velocity}");
        Assert.Equal(0f, a.Velocity.X * 1f + b.Velocity.X * 3f, 3);
        Assert.True(b.Position.X - a.Position.X >= 1f - 1e-3f);
    }

    [Fact]
    public void Bodies_pass_through_triggers_and_the_reports_reach_the_body()
    {
        var log = new List<string>();
        RigidBody ball = null!;
        using var host = Host(_ =>
        {
            var gate = Object("gate", new Vector3(0, -3, 0));
            Box(gate, new Vector3(4, 1, 4), trigger: true);
            var o = Object("ball", Vector3.Zero);
            ball = Body(o);
            // The recorder is on the body's object, which has no collider of its own, so its lines
            // prove the reports travel up from the child.
            Record(o, log, "ball");
            // The ball's collider on a child: reports reach the child and the body's object.
            Sphere(Object("shell", Vector3.Zero, o.Transform), 0.5f);
        });
        host.Step(60);
        // 60 steps fall 9.81 × 0.0004 × 1830 ≈ 7.2, well past the gate's underside at −3.5, so the
        // exit has happened too.
        Assert.True(ball.Position.Y < -5f);
        Assert.Contains("ball enter gate", log);
        Assert.Contains("ball exit gate", log);
    }
}
