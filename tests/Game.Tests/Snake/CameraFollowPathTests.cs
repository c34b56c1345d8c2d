/*
 * Checks the camera that follows the road by its own travelled distance, on a straight road at x
 * 3, height 1. The fixture builds a fresh level for each test, and TapStart sets the camera
 * moving. Because the road runs along z from 0, distance travelled and z can be compared directly.
 */
using System;
using System.Numerics;
using Engine;
using Game.Snake;
using Xunit;

namespace Game.Tests.Snake;

public sealed class CameraFollowPathTests : IDisposable
{
    private readonly RunnerFixture f = new(() =>
    {
        var level = RunnerFixture.Straight();
        level.road = [[3, 1, 0], [3, 1, 400]];
        level.camera = RunnerLevel.PathCamera;
        return level;
    });

    public void Dispose() => f.Dispose();

    private CameraFollowPath Cam => f.Built.FollowPath!;

    [Fact]
    public void On_its_first_frame_the_camera_jumps_onto_the_road_start_with_its_height_and_back_offset()
    {
        var start = Cam.posOffset;
        // The builder placed it at x 0; the road's centre is at x 3: its own x is dropped.
        Assert.Equal(0f, start.X);
        Assert.Equal(new Vector3(3f, 1f + start.Y, start.Z), Cam.Transform.Position);
        Assert.Equal(0f, Cam.speed);
        Assert.Equal(10f, Cam.initSpeed);
    }

    [Fact]
    public void From_the_tap_it_covers_ten_units_a_second_also_while_the_snake_bounces()
    {
        f.TapStart();
        float d0 = Cam.distanceTravelled;
        f.Snake.HitWall();
        f.Host.StepSeconds(1f);
        // The bounce drives the snake backwards while the camera still gains 10 units, so its pace
        // is not taken from the snake.
        Assert.Equal(-10f, f.Snake.speed);
        Assert.Equal(10f, Cam.distanceTravelled - d0, 1);
        Assert.Equal(Cam.distanceTravelled + Cam.posOffset.Z, Cam.Transform.Position.Z, 2);
    }

    [Fact]
    public void Its_pitch_stays_at_the_start_and_its_roll_as_the_scene_set_it()
    {
        // The roll of 7 is set before the tap, so the run must carry it along; yaw stays 0 because
        // the road is straight.
        Cam.Transform.Rotation = MathX.Euler(RunnerScene.CameraPitch, 0f, 7f);
        f.TapStart();
        f.Host.Step(30);
        var e = Cam.Transform.EulerAngles;
        Assert.Equal(RunnerScene.CameraPitch, e.X, 2);
        Assert.Equal(7f, e.Z, 2);
        Assert.Equal(0f, e.Y, 2);
    }
}
