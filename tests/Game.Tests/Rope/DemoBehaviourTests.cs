/*
 * Runs the small demo behaviours in a headless scene and compares their transforms with values
 * worked out by hand. One builds a host with a single configured behaviour, and Follow, which
 * needs a target, sets up its own scene. Each test then steps the host, where 60 steps make one
 * second, so speeds per second turn into exact distances and angles. The first step matters
 * throughout: it starts the behaviour, and several tests depend on what happens in that very
 * frame.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Rope;
using Xunit;

namespace Game.Tests.Rope;

public class DemoBehaviourTests
{
    private const float Frame = 1f / 60f;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The scene callback assigns b before the host is returned, and configure runs inside it, so
    /// the settings are in place before the first frame. The caller owns the host and must dispose
    /// it.
    /// </summary>
    private static (HeadlessHost host, T behaviour) One<T>(Action<T>? configure = null, Vector3 at = default) where T : Behaviour, new()
    {
        T b = null!;
        var host = HeadlessHost.WithScene(_ =>
        {
            var o = new SceneObject(typeof(T).Name);
            o.Transform.Position = at;
            b = o.AddComponent<T>();
            configure?.Invoke(b);
        });
        return (host, b);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    public void LinearMove_swings_out_along_its_vector_by_the_sine_of_its_time(float speed, float radians)
    {
        var (host, move) = One<LinearMove>(m => { m.speed = speed; m.moveVector = new Vector3(2, 0, 1); }, new Vector3(1, 1, 1));
        using var _ = host;
        // The first frame starts it and already moves it; 60 frames make a second.
        host.Step(60);
        // For speed 2 the sine of 2 is about 0.909, so the object ends near (2.819, 1, 1.909). The
        // rows stay below π, where the sine is not negative, so Abs changes nothing for them.
        AssertNear(new Vector3(1, 1, 1) + new Vector3(2, 0, 1) * MathF.Abs(MathF.Sin(radians)), move.Transform.Position, 1e-3f);
    }

    [Fact]
    public void SnakeSteer_moves_and_turns_with_the_keys_and_opposite_keys_cancel()
    {
        var (host, steer) = One<SnakeSteer>();
        using var _ = host;
        // A frame without keys comes first, so the distance below is that of a single frame with
        // W: 5 / 60, about 0.083.
        host.Step();
        host.PressKey(Key.W);
        host.Step();
        AssertNear(new Vector3(0, 0, 5 * Frame), steer.Transform.Position);

        // A press counts for one frame only, so W has to be pressed again here for S to have
        // something to cancel.
        host.PressKey(Key.W);
        host.PressKey(Key.S);
        host.Step();
        AssertNear(new Vector3(0, 0, 5 * Frame), steer.Transform.Position);
        host.PressKey(Key.A);
        host.PressKey(Key.D);
        host.Step();
        AssertNear(Vector3.UnitZ, steer.Transform.Forward);

        // A turns left (towards -x) at 180° per second.
        for (int i = 0; i < 30; i++)
        {
            host.PressKey(Key.A);
            host.Step();
        }
        // 30 frames of 3° make a quarter turn, from +z to -x.
        AssertNear(-Vector3.UnitX, steer.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void Movers_set_the_time_scale_back_to_one_on_their_first_frame()
    {
        foreach (var make in new Func<(HeadlessHost, Behaviour)>[]
        {
            () => One<SnakeSteer>(), () => One<LinearMove>(), () => One<BallSpawner>(), () => One<Rotate>(),
        })
        {
            var (host, _) = make();
            using (host)
            {
                // Set after the scene is built but before the first step, so only the behaviour's
                // first frame can bring it back to 1.
                host.World.Time.TimeScale = 0.25f;
                host.Step();
                Assert.Equal(1f, host.World.Time.TimeScale);
            }
        }
    }

    [Fact]
    public void Rotate_spins_counter_clockwise_about_its_up_axis()
    {
        var (host, spin) = One<Rotate>(r => r.speed = 90f);
        using var _ = host;
        host.Step(60);
        // 60 frames at 90° per second, the first included, make a quarter turn from +z to -x.
        AssertNear(-Vector3.UnitX, spin.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void Follow_keeps_its_first_frame_offsets_unrotated()
    {
        Transform target = null!;
        Follow follow = null!;
        using var host = HeadlessHost.WithScene(_ =>
        {
            target = new SceneObject("Target").Transform;
            target.Position = new Vector3(1, 0, 0);
            var o = new SceneObject("Follower");
            o.Transform.Position = new Vector3(1, 2, 3);
            o.Transform.EulerAngles = new Vector3(0, 30, 0);
            follow = o.AddComponent<Follow>();
            follow.target = target;
        });
        // Fixes the offsets: (0, 2, 3) in position and 30° in yaw. The target must not move before
        // this frame.
        host.Step();
        target.Position = new Vector3(5, 5, 5);
        target.EulerAngles = new Vector3(0, 90, 0);
        host.Step();
        // (5, 5, 5) plus (0, 2, 3). Had the offset turned with the target's 90°, it would be (3,
        // 2, 0) and the follower would stand at (8, 7, 5).
        AssertNear(new Vector3(5, 7, 8), follow.Transform.Position);
        // The target's 90° plus the 30° offset: the rotation is followed even though the position
        // offset is not turned.
        Assert.Equal(120f, follow.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void BallSpawner_drops_a_ball_at_once_and_one_every_second_near_itself()
    {
        var at = new Vector3(3, 10, -2);
        var (host, spawner) = One<BallSpawner>(s => s.momentum = 0.25f, at);
        using var _ = host;
        var balls = new List<MomentumPhysics>();
        var counts = new List<int>();
        for (int i = 0; i < 125; i++)
        {
            host.Step();
            var found = host.World.Components<MomentumPhysics>();
            for (int k = 0; k < found.Count; k++)
            {
                var b = found[k];
                // Balls seen in an earlier frame are skipped, because they have begun to fall and
                // would fail the height check.
                if (b is null || balls.Contains(b)) continue;
                balls.Add(b);
                // Checked on the frame it appears, before any physics step moved it.
                var p = b.Transform.Position;
                Assert.Equal(at.Y, p.Y, 4);
                Assert.InRange(p.X, at.X - 1, at.X + 1);
                Assert.InRange(p.Z, at.Z - 1, at.Z + 1);
                Assert.Equal(new Vector3(2, 2, 2), b.Transform.LocalScale);
                Assert.NotNull(b.GetComponent<RigidBody>());
                Assert.NotNull(b.GetComponent<SphereCollider>());
                Assert.Equal(0.25f, b.keepPercentage);
            }
            // One entry per frame, so an index is the number of frames stepped before it: balls
            // appear at indexes 0, 60 and 120.
            counts.Add(balls.Count);
        }
        Assert.Equal(1, counts[0]);
        Assert.Equal(1, counts[59]);
        Assert.Equal(2, counts[60]);
        Assert.Equal(3, counts[124]);
        // The repeating call is still scheduled after the third ball.
        Assert.True(spawner.IsInvoking(spawner.SpawnBall));
    }
}
