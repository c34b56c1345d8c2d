/*
 * Plays 400 frames of one length, from zero to five seconds, on a bending road with a wall, and
 * checks after each that the head is finite, inside the lane, on the road's surface and short of
 * the wall.
 */
using Game.Snake;
using Xunit;

namespace Game.Tests.Snake;

public sealed class StallTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    [InlineData(5f)]
    public void No_frame_duration_carries_the_snake_off_the_road_or_through_a_wall(float frameSeconds)
    {
        using var f = new RunnerFixture(() =>
        {
            var l = RunnerFixture.Straight();
            l.road = [[0, 0, 0], [2, 3, 60], [-1, 1, 120], [0, 0, 200]];
            // Ten units wide against a lane of eight, so the head cannot steer around it. At speed
            // 10, one uncapped 5 s frame would cover 50 units and leap over it.
            l.walls.Add(new WallEntry { distance = 40, x = 0, width = 10 });
            return l;
        });
        f.TapStart();
        f.Host.FrameSeconds = frameSeconds;
        // The finger far off the window's left edge the whole time.
        f.Host.PointerDown(-5000f, 300f);
        float wallZ = f.World.FindObjectOfType<WallTrigger>()!.Transform.Position.Z;
        bool bounced = false;
        for (int i = 0; i < 400; i++)
        {
            f.Host.Step();
            var p = f.Head.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"frame {i}: {p}");
            var road = f.Road.PointAtDistance(f.Snake.distanceTravelled);
            Assert.InRange(p.X, road.X - 4.001f, road.X + 4.001f);
            Assert.Equal(road.Y + 0.25f, p.Y, 3);
            Assert.True(p.Z < wallZ, $"frame {i}: the head at {p.Z} is through the wall at {wallZ}");
            bounced |= f.Snake.speed < 0f;
        }
        // With zero-length frames no time passes, so the wall is never reached.
        if (frameSeconds > 0f) Assert.True(bounced);
    }
}
