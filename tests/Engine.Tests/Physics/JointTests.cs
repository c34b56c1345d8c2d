/*
 * Checks character joints under gravity: that anchors stay together, angle limits hold, energy
 * does not grow, and bodies come free when a joint or its partner goes. Chain builds the
 * horizontal chains used by most tests, while the pendulums and the upright chain set up their own
 * scenes. Each test then steps the host and reads body positions and rotations. Fifty steps make
 * one second, so the step counts are durations. The joint at index i in a chain's list belongs to
 * part i + 1, since part 0 has none.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class JointTests
{
    private const float Link = 0.5f;

    /// <summary>A chain of boxes along +x from the origin, each jointed to the one before at their shared end; part 0 is frozen.</summary>
    private static HeadlessHost Chain(int parts, out List<RigidBody> bodies, out List<CharacterJoint> joints, Action<CharacterJoint>? configure = null)
    {
        var b = new List<RigidBody>();
        var j = new List<CharacterJoint>();
        var host = Host(_ =>
        {
            for (int i = 0; i < parts; i++)
            {
                var o = Object($"Part{i}", new Vector3(i * Link, 5f, 0f));
                Box(o, new Vector3(Link, 0.1f, 0.1f));
                var rb = o.AddComponent<RigidBody>();
                // The frozen part holds the chain up; the others hang from it through their
                // joints.
                if (i == 0) rb.Constraints = RigidBodyConstraints.FreezeAll;
                b.Add(rb);
                if (i == 0) continue;
                var joint = o.AddComponent<CharacterJoint>();
                // The anchor is the part's own left end. Part 1 is centred at x = 0.5, so its
                // anchor is at 0.25, exactly where part 0, reaching 0.25 either side of the
                // origin, ends.
                joint.Anchor = new Vector3(-Link / 2f, 0f, 0f);
                // Parts are created in order, so the body before this one is already in the list.
                joint.ConnectedBody = b[i - 1];
                configure?.Invoke(joint);
                j.Add(joint);
            }
        });
        bodies = b;
        joints = j;
        return host;
    }

    /// <summary>Largest distance between a joint's two anchors.</summary>
    private static float WorstGap(List<CharacterJoint> joints) => joints.Max(j =>
        Vector3.Distance(j.Transform.TransformPoint(j.Anchor), j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor)));

    [Fact]
    public void A_chain_of_twenty_parts_swinging_down_stays_connected_for_a_minute()
    {
        using var host = Chain(20, out var bodies, out var joints);
        // ConnectedAnchor is not set by the test, so this also shows that it starts out matching
        // the joint's own anchor. WorstGap needs at least one joint, as Max throws on an empty
        // list, and needs each to have a connected body.
        Assert.Equal(0f, WorstGap(joints), 4);
        float worst = 0f;
        for (int frame = 0; frame < 3000; frame++)
        {
            host.Step();
            // Keeping the largest gap of all 3000 steps catches a joint that opens in mid-swing
            // and closes again. The limit below is 0.05 × 0.5 = 0.025 units.
            worst = MathF.Max(worst, WorstGap(joints));
        }
        // It swung from horizontal down under the frozen first part and is still one chain.
        Assert.True(worst < 0.05f * Link, $"joint gap reached {worst}");
        Assert.Equal(new Vector3(0, 5, 0), bodies[0].Position);
        var tip = bodies[^1].Position;
        Assert.True(tip.Y < 5f - 5f, $"the free end hangs below the top: {tip}");
        Assert.True(bodies.All(b => float.IsFinite(b.Position.X) && b.Velocity.Length() < 50f));
    }

    [Fact]
    public void A_hanging_chain_comes_to_rest_below_its_fixed_end()
    {
        // Limits of 90° leave part 1 free to turn from horizontal to straight down.
        using var host = Chain(8, out var bodies, out var joints, j => { j.Swing1Limit = j.Swing2Limit = 90f; j.LowTwistLimit = -90f; j.HighTwistLimit = 90f; });
        // Drag takes energy out of the swing, so the chain can settle within the 30 seconds
        // stepped below.
        foreach (var b in bodies) b.Drag = 1f;
        host.Step(1500);
        var tip = bodies[^1].Position;
        // At rest the seven moving parts hang from x = 0.25, and the last centre is 6 × 0.5 + 0.25
        // = 3.25 lower, at y = 1.75. The bounds leave room around that point.
        Assert.True(MathF.Abs(tip.X) < 0.5f && tip.Y < 5f - 2.5f, $"tip at {tip}");
        Assert.True(WorstGap(joints) < 0.01f);
    }

    public static TheoryData<string, float, float, float, float> Limits => new()
    {
        // name, low twist, high twist, swing 1, swing 2: the chain cannot bend more than its swing limits.
        { "stiff", -5f, 5f, 5f, 5f },
        { "loose", -20f, 70f, 40f, 40f },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Swing_limits_keep_each_part_within_its_angle_of_the_one_before(string name, float low, float high, float swing1, float swing2)
    {
        using var host = Chain(4, out var bodies, out _, j => { j.LowTwistLimit = low; j.HighTwistLimit = high; j.Swing1Limit = swing1; j.Swing2Limit = swing2; });
        host.Step(300);
        for (int i = 1; i < bodies.Count; i++)
        {
            // This is the angle between whole orientations, so twist counts as well as swing. The
            // 3° added below is tolerance: 8° in all for the stiff chain and 43° for the loose
            // one.
            float bend = MathX.Angle(bodies[i - 1].Rotation, bodies[i].Rotation);
            Assert.True(bend <= MathF.Max(swing1, swing2) + 3f, $"{name}: part {i} bent {bend}°");
        }
        // A horizontal chain held stiffly bends far less than a loose one under its weight.
        float drop = 5f - bodies[^1].Position.Y;
        // With 5° at each joint the parts slope at 5°, 10° and 15°, and the last centre drops 0.5
        // sin 5° + 0.5 sin 10° + 0.25 sin 15° = 0.195, well under 0.6. At 40° a joint the same sum
        // is about 1.03.
        if (name == "stiff") Assert.True(drop < 0.6f, $"stiff chain dropped {drop}");
        else Assert.True(drop > 0.6f, $"loose chain dropped {drop}");
    }

    [Fact]
    public void A_joint_to_a_destroyed_body_is_dropped_and_the_body_falls_free()
    {
        using var host = Chain(3, out var bodies, out var joints);
        host.Step(10);
        bodies[1].Owner.Destroy();
        host.Step();
        host.Step();
        // This joint sits on Part2 and was connected to the destroyed Part1. Part2 itself lives on
        // and is the body followed below.
        Assert.False(joints[1].IsAlive());
        Assert.Contains(host.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Part2") && l.Text.Contains("lost its connected body"));
        float y = bodies[2].Position.Y;
        host.Step(20);
        // Falling from rest for 20 steps, 0.4 s, covers about 0.78 units, so 0.5 is out of reach
        // for a body that is still held.
        Assert.True(bodies[2].Position.Y < y - 0.5f);
    }

    [Fact]
    public void Removing_a_joint_releases_the_body_and_jointed_bodies_do_not_push_each_other_apart()
    {
        using var host = Chain(2, out var bodies, out var joints);
        // The two boxes touch at the joint; without the pair exemption the contact would fight the joint.
        host.Step(50);
        Assert.True(WorstGap(joints) < 0.01f);
        joints[0].Destroy();
        // 30 steps are 0.6 s, in which a free body falls about 1.77 units. While jointed, its
        // centre could get no lower than 0.25 below the joint.
        host.Step(30);
        Assert.True(bodies[1].Position.Y < 5f - 1f);
        Assert.Equal(new Vector3(0, 5, 0), bodies[0].Position);
    }

    [Fact]
    public void A_joint_without_a_connected_body_holds_its_anchor_to_the_world()
    {
        RigidBody rb = null!;
        using var host = Host(_ =>
        {
            var o = Object("Pendulum", new Vector3(1, 3, 0));
            rb = o.AddComponent<RigidBody>();
            var j = o.AddComponent<CharacterJoint>();
            // The body starts at (1, 3, 0), so its anchor is the world point (0, 3, 0) and the
            // centre must travel on a circle of radius 1 around it, with its lowest point at y =
            // 2.
            j.Anchor = new Vector3(-1, 0, 0);
            j.Swing1Limit = j.Swing2Limit = 170f;
            j.LowTwistLimit = -170f;
            j.HighTwistLimit = 170f;
        });
        float lowest = 3f;
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            Assert.Equal(1f, Vector3.Distance(rb.Position, new Vector3(0, 3, 0)), 1);
            lowest = MathF.Min(lowest, rb.Position.Y);
        }
        Assert.True(lowest < 2.2f, $"it swung down to {lowest}");
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(170f)]
    public void An_upright_chain_toppling_over_its_frozen_base_never_gains_energy(float limit)
    {
        // Nine links 0.21 apart standing on a frozen one, nudged; no drag at all.
        var bodies = new List<RigidBody>();
        using var host = Host(_ =>
        {
            RigidBody? below = null;
            for (int i = 0; i < 9; i++)
            {
                // Links are 0.2 tall and 0.21 apart, which leaves 0.01 between boxes. The anchor
                // 0.105 below a centre is halfway to the next one: link 1 at 0.42 and link 0 at
                // 0.21 meet at 0.315.
                var o = Object($"Link{i}", new Vector3(0, 0.21f * (i + 1), 0));
                Box(o, new Vector3(0.09f, 0.2f, 0.09f));
                var rb = o.AddComponent<RigidBody>();
                rb.Mass = 0.2f;
                rb.AngularDrag = 0f;
                rb.Velocity = new Vector3(0.6f, 0f, 0.15f);
                if (i == 0) rb.Constraints = RigidBodyConstraints.FreezeAll;
                else
                {
                    var j = o.AddComponent<CharacterJoint>();
                    j.Anchor = new Vector3(0, -0.105f, 0);
                    j.Axis = Vector3.UnitY;
                    j.SwingAxis = Vector3.UnitX;
                    j.Swing1Limit = j.Swing2Limit = limit;
                    j.LowTwistLimit = -limit;
                    j.HighTwistLimit = limit;
                    j.ConnectedBody = below;
                }
                bodies.Add(rb);
                below = rb;
            }
        });
        // Height and linear motion only: the frozen link is skipped and spin is left out, so
        // energy passing into spin lowers the sum. The start is about 18.13 from height plus 0.31
        // from the nudge, 18.44 in all, and the test allows 0.5 more.
        float Energy() => bodies.Skip(1).Sum(b => b.Mass * (9.81f * b.Position.Y + 0.5f * b.Velocity.LengthSquared()));
        float start = Energy();
        for (int second = 0; second < 10; second++)
        {
            host.Step(50);
            Assert.True(Energy() < start + 0.5f, $"energy {Energy()} after {second + 1} s, started at {start}");
        }
    }

    [Fact]
    public void A_pendulum_released_upside_down_stops_at_170_degrees_and_does_not_flip_through()
    {
        RigidBody rb = null!;
        using var host = Host(_ =>
        {
            var o = Object("Bob", new Vector3(0, 0.5f, 0));
            rb = o.AddComponent<RigidBody>();
            rb.Inertia = 0.02f;
            rb.Velocity = new Vector3(0.3f, 0f, 0f);
            var j = o.AddComponent<CharacterJoint>();
            // The anchor is the world origin, so the body starts balanced straight above its pivot
            // and the small sideways velocity tips it over.
            j.Anchor = new Vector3(0, -0.5f, 0);
            j.Axis = Vector3.UnitX; // twist across the swing, so only the whole-turn cap holds it
            j.Swing1Limit = j.Swing2Limit = 175f;
            j.LowTwistLimit = -175f;
            j.HighTwistLimit = 175f;
        });
        float most = 0f;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            // The angle between two rotations cannot exceed 180°, so a body that flipped through
            // would read close to 180 on the way and then less. Keeping the largest value
            // preserves that reading for the range check at the end.
            most = MathF.Max(most, MathX.Angle(Quaternion.Identity, rb.Rotation));
            Assert.True(rb.AngularVelocity.Length() < 20f, $"spinning at {rb.AngularVelocity.Length()} rad/s");
        }
        Assert.InRange(most, 160f, 171f);
    }
}
