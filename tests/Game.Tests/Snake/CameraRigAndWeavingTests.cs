/*
 * Tests two scene components, the camera rig that keeps its targets in view and the motion that
 * weaves a car from side to side, in small headless scenes without a level. Rig and Weaver each
 * build such a scene, let the test set the component up before the first frame, and keep the host
 * in a shared field for stepping. Expected positions are worked out from the offsets, speed and
 * amplitude the test sets. Dispose closes the host, so a test builds one scene at most.
 */
using System;
using System.Numerics;
using Engine;
using Game.Kit;
using Xunit;

namespace Game.Tests.Snake;

public sealed class CameraRigAndWeavingTests : IDisposable
{
    private HeadlessHost? host;

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// The rig starts at (5, 5, 5), away from where the tests expect it to settle, so a rig that
    /// never moved would fail.
    /// </summary>
    private CameraControllerRig Rig(Action<CameraControllerRig> setup)
    {
        CameraControllerRig? rig = null;
        host = HeadlessHost.WithScene(_ =>
        {
            var o = new SceneObject("Rig") { Tag = "MainCamera" };
            o.Transform.Position = new Vector3(5, 5, 5);
            o.AddComponent<Camera>().FieldOfView = 40f;
            rig = o.AddComponent<CameraControllerRig>();
            setup(rig);
        });
        return rig!;
    }

    [Fact]
    public void Rig_without_an_active_target_heads_for_its_offsets()
    {
        var hidden = default(SceneObject);
        // The inactive target stands at (50, 0, 50); if it counted, the rig would be drawn there.
        // The z offset is taken backwards, so 12 becomes -12.
        var rig = Rig(r =>
        {
            hidden = new SceneObject("Hidden");
            hidden.Transform.Position = new Vector3(50, 0, 50);
            hidden.SetActive(false);
            r.targets.Add(hidden);
            r.playerStartCamOffsetX = 1f;
            r.playerStartCamOffsetY = 8f;
            r.playerStartCamOffsetZ = 12f;
        });
        // The rig eases toward its goal instead of jumping, so the test gives it four seconds and
        // allows a small distance.
        host!.StepSeconds(4f);
        Assert.True(Vector3.Distance(new Vector3(1, 8, -12), rig.Transform.Position) < 1e-2f, rig.Transform.Position.ToString());
    }

    [Fact]
    public void One_target_and_no_offsets_settle_the_view_at_the_smallest_zoom()
    {
        var rig = Rig(r =>
        {
            var t = new SceneObject("Target");
            t.Transform.Position = new Vector3(2, 0, 3);
            r.targets.Add(t);
        });
        host!.StepSeconds(4f);
        Assert.Equal(66.5f, rig.Camera!.FieldOfView, 2);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 3), rig.Transform.Position) < 1e-2f);
    }

    [Fact]
    public void Rig_that_does_not_move_in_x_keeps_its_x_and_stops_when_switched_off()
    {
        SceneObject? target = null;
        var rig = Rig(r =>
        {
            target = new SceneObject("Target");
            r.targets.Add(target);
            r.moveX = false;
            r.playerStartCamOffsetY = 4f;
        });
        // The target swings 30 units to either side while moving forward, so any leak of its x
        // into the rig would show at once.
        for (int i = 0; i < 120; i++)
        {
            target!.Transform.Position = new Vector3(MathF.Sin(i * 0.2f) * 30f, 0, i * 0.5f);
            host!.Step();
            Assert.Equal(5f, rig.Transform.Position.X, 4);
        }
        rig.Enabled = false;
        // Read after switching off; the target's jump of 40 must then leave the position exactly
        // equal.
        var parked = rig.Transform.Position;
        target!.Transform.Position += new Vector3(0, 0, 40);
        host!.Step(30);
        Assert.Equal(parked, rig.Transform.Position);
    }

    [Fact]
    public void Start_position_puts_the_rig_on_its_target_with_the_offsets_twice_and_keeps_the_aspect()
    {
        var rig = Rig(r =>
        {
            var t = new SceneObject("Target");
            t.Transform.Position = new Vector3(0, 1, 10);
            r.targets.Add(t);
            r.playerStartCamOffsetY = 8f;
            r.playerStartCamOffsetZ = 12f;
        });
        float aspect = rig.Camera!.Aspect;
        rig.SetStartPositionAndSize();
        // Height 1 + 8 + 8 = 17 and depth 10 - 12 - 12 = -14: each offset is applied twice.
        Assert.Equal(new Vector3(0, 17, -14), rig.Transform.Position);
        // The target sits 8 below the view's centre: 8 + 4 of margin, plus 60.
        Assert.Equal(72f, rig.Camera.FieldOfView, 3);
        Assert.Equal(aspect, rig.Camera.Aspect);
    }

    /// <summary>
    /// The car starts at x 3, which is the centre of the swing when weaving is on from the first
    /// frame.
    /// </summary>
    private ZigZagMotion Weaver(Action<ZigZagMotion> setup, bool child = true)
    {
        ZigZagMotion? z = null;
        host = HeadlessHost.WithScene(_ =>
        {
            var o = new SceneObject("Car");
            o.Transform.Position = new Vector3(3, 0, 0);
            if (child) new SceneObject("Model", o.Transform);
            z = o.AddComponent<ZigZagMotion>();
            setup(z);
        });
        return z!;
    }

    [Fact]
    public void Weaving_off_drives_straight_along_the_facing_and_switching_on_swings_about_the_last_x()
    {
        var z = Weaver(m =>
        {
            m.speed = 6f;
            m.Transform.Rotation = MathX.Euler(0, 90, 0); // facing +x
        });
        // Sixty steps make one second, so speed 6 carries the car from x 3 to 9 and leaves z
        // alone.
        host!.Step(60);
        var p = z.Transform.Position;
        Assert.Equal(3f + 6f, p.X, 3);
        Assert.Equal(0f, p.Z, 4);

        z.Transform.Rotation = Quaternion.Identity;
        // One more step with weaving still off, now facing +z; the x it ends on is the centre of
        // the swing that follows.
        host.Step();
        float lastX = z.Transform.Position.X;
        z.enableZigZag = true;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            // The sine runs on the game's clock, not on the time since switching on, so the first
            // weaving frame may already be off centre.
            float expected = lastX + z.amplitude * MathF.Sin(host.World.Time.GameTime * z.frequency);
            Assert.Equal(expected, z.Transform.Position.X, 3);
        }
        // The model turned toward the weave.
        Assert.NotEqual(Quaternion.Identity, z.Transform.GetChild(0).Rotation);
    }

    [Fact]
    public void Weaving_with_no_speed_swings_in_place()
    {
        var z = Weaver(m => { m.speed = 0f; m.enableZigZag = true; m.amplitude = 1.5f; });
        float minX = float.MaxValue, maxX = float.MinValue;
        // Four seconds let the swing reach both ends: 3 - 1.5 = 1.5 and 3 + 1.5 = 4.5. With no
        // speed, z must not drift.
        for (int i = 0; i < 240; i++)
        {
            host!.Step();
            minX = MathF.Min(minX, z.Transform.Position.X);
            maxX = MathF.Max(maxX, z.Transform.Position.X);
            Assert.Equal(0f, z.Transform.Position.Z, 5);
        }
        Assert.Equal(1.5f, minX, 1);
        Assert.Equal(4.5f, maxX, 1);
    }

    [Fact]
    public void Rotate_towards_turns_by_at_most_the_allowed_angle()
    {
        var from = Quaternion.Identity;
        var to = MathX.Euler(0, 90, 0);
        // The rotations are 90 degrees apart: an allowance of 30 turns just 30, while 120 stops at
        // the goal without overshooting. Equal rotations with no allowance return the goal
        // exactly.
        Assert.Equal(30f, MathX.Angle(from, ZigZagMotion.RotateTowards(from, to, 30f)), 2);
        Assert.Equal(0f, MathX.Angle(to, ZigZagMotion.RotateTowards(from, to, 120f)), 2);
        Assert.Equal(to, ZigZagMotion.RotateTowards(to, to, 0f));
    }
}
