using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading;
using Engine;
using Game.Kit;
using Xunit;

namespace Game.Tests.Kit;

public class WaypointTests
{
    // Corners of a 7.5 × 10 right triangle: sides 7.5, 10 and 12.5, a loop of 30 units.
    private static readonly Vector3[] Triangle = [Vector3.Zero, new(7.5f, 0f, 0f), new(7.5f, 0f, 10f)];

    private static HeadlessHost Loop(Vector3[] corners, out Waypoints loop, float speed = 1f, int copies = 5)
    {
        Waypoints w = null!;
        var host = KitFixture.Host(KitFixture.LookingDown, () =>
        {
            var template = SceneObject.CreateTemplate("Walker");
            w = KitFixture.Object("Loop", Vector3.Zero).AddComponent<Waypoints>();
            for (int i = 0; i < corners.Length; i++) w.waypoints.Add(KitFixture.Object($"Corner{i}", corners[i]).Transform);
            w.objectTemplate = template;
            w.speed = speed;
            w.numberOfObjects = copies;
        }, frameSeconds: 1f / 60f);
        loop = w;
        return host;
    }

    /// <summary>Runs <paramref name="work"/> on its own thread and fails if it has not ended in time (a hung frame).</summary>
    internal static void WithinSeconds(double seconds, Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { work(); } catch (Exception e) { failure = e; }
        })
        { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(seconds)), "the frames did not end");
        if (failure is not null) throw new Xunit.Sdk.XunitException(failure.ToString());
    }

    [Fact]
    public void Five_copies_on_a_30_unit_loop_set_off_every_6_seconds_take_30_seconds_a_lap_and_end_up_6_units_apart()
    {
        using var host = Loop(Triangle, out var loop);
        var spawnFrames = new List<long>();
        for (int frame = 0; frame < 1500; frame++)
        {
            int before = loop.Objects.Count;
            host.Step();
            if (loop.Objects.Count > before) spawnFrames.Add(host.World.Time.FrameCount);
        }
        Assert.Equal(5, spawnFrames.Count);
        for (int i = 1; i < 5; i++) Assert.Equal(6 * 60, spawnFrames[i] - spawnFrames[0] - (i - 1) * 360);

        // The last copy has moved 1 frame; 89 more put it 1.5 units out. Each copy is 6 units ahead of the next:
        // 1.5 and 7.5 on the first side, 13.5 on the second, 19.5 and 25.5 on the long side back to the start.
        host.Step(89 - (int)(host.World.Time.FrameCount - spawnFrames[4]));
        Vector3[] expected = [new(2.7f, 0f, 3.6f), new(6.3f, 0f, 8.4f), new(7.5f, 0f, 6f), new(7.5f, 0f, 0f), new(1.5f, 0f, 0f)];
        for (int i = 0; i < 5; i++) KitFixture.Near(expected[i], loop.Objects[i].Transform.Position, 2e-3f);
        // Each faces the way it goes.
        KitFixture.Near(MathX.LookRotation(Vector3.UnitX), loop.Objects[4].Transform.Rotation, 0.1f);
        KitFixture.Near(MathX.LookRotation(new Vector3(-0.6f, 0f, -0.8f)), loop.Objects[0].Transform.Rotation, 0.1f);

        // The first copy has been out 25.5 s; 4.25 s on it is 0.25 units short of its lap, 0.25 s later round.
        Assert.Equal(1530, host.World.Time.FrameCount - spawnFrames[0] + 1);
        host.Step(255);
        KitFixture.Near(new Vector3(0.6f * 0.25f, 0f, 0.8f * 0.25f), loop.Objects[0].Transform.Position, 2e-3f);
        host.Step(15);
        KitFixture.Near(Vector3.Zero, loop.Objects[0].Transform.Position, 2e-3f);
        host.Step(60);
        KitFixture.Near(new Vector3(1f, 0f, 0f), loop.Objects[0].Transform.Position, 2e-3f);
    }

    public static TheoryData<string, Vector3[]> LoopsOfNoLength => new()
    {
        { "one waypoint", [new(2f, 0f, 1f)] },
        { "all at one place", [new(2f, 0f, 1f), new(2f, 0f, 1f), new(2f, 0f, 1f)] },
    };

    [Theory]
    [MemberData(nameof(LoopsOfNoLength))]
    public void Copies_on_a_loop_of_no_length_stay_on_waypoint_0_and_the_frames_go_on(string name, Vector3[] corners)
    {
        Assert.NotEmpty(name);
        WithinSeconds(10, () =>
        {
            using var host = Loop(corners, out var loop, speed: 3f);
            host.Step(120);
            Assert.Equal(5, loop.Objects.Count);
            foreach (var copy in loop.Objects)
            {
                Assert.Equal(corners[0], copy.Transform.Position);
                Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
            }
        });
    }

    [Fact]
    public void A_step_longer_than_the_loop_wraps_at_once()
    {
        WithinSeconds(10, () =>
        {
            // 1e9 units a second on a 30-unit loop: millions of laps a frame.
            using var host = Loop(Triangle, out var loop, speed: 1e9f, copies: 1);
            host.Step(30);
            var p = loop.Objects[0].Transform.Position;
            Assert.True(p.X is >= 0f and <= 7.5f && p.Z is >= 0f and <= 10f, $"{p} is off the loop");
        });
    }
}
