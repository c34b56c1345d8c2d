using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Circuit;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Power;

public class WireTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Out on a wire: done pulses wait, hidden, to be reused.</summary>
    private static bool Live(SceneObject pulse) => pulse.IsAlive() && pulse.ActiveSelf;

    [Theory]
    // level, speed, pulses, spawn interval = each pulse's share of the loop (12 / speed / pulses),
    // pulse scale (1 + 0.5 × (level − 1) / 9); the loop is 12 long
    [InlineData(1, 2f, 2, 3f, 1f)]
    [InlineData(3, 10f / 3f, 2, 1.8f, 1.1111111f)]
    [InlineData(4, 4f, 3, 1f, 1.1666667f)]
    [InlineData(6, 16f / 3f, 4, 0.5625f, 1.2777778f)]
    [InlineData(10, 8f, 6, 0.25f, 1.5f)]
    public void A_docked_battery_keeps_its_levels_count_of_pulses_circling_at_its_speed(int level, float speed, int count, float interval, float scale)
    {
        using var f = new PowerFixture();
        var wire = f.Wire;
        Assert.False(wire.HasStarted);
        f.Dock(f.BatterySocket, QX_PartType.Battery, level);

        Assert.True(wire.HasStarted);
        Assert.Equal(speed, wire.speed, 4);
        Assert.Equal(count, wire.numberOfObjects);
        Assert.Equal(interval, wire.globalSpawnInterval, 4);
        Assert.Equal(interval, wire.travelTimePerShot, 4);

        // The first pulse comes with the docking; the rest follow one interval apart.
        var first = Assert.Single(wire.objects);
        var shot = first.GetComponent<QX_ElectricShot>()!;
        Assert.Equal(speed, shot.speed, 4);
        Assert.Equal(interval, shot.travelTime, 4);
        Assert.Same(f.BatterySocket, shot.emittedSlot);
        Assert.Same(wire, shot.electricPath);
        Assert.Null(shot.instantiatedPath);
        Assert.Equal(PowerFixture.LevelColors[level - 1], shot.mesh.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(scale, shot.Transform.LocalScale.X, 4);
        Assert.Equal(scale, shot.Transform.LocalScale.Y, 4);
        Assert.Equal(scale, shot.Transform.LocalScale.Z, 4);

        var spawnFrames = new List<long> { f.World.Time.FrameCount };
        int seen = 1;
        int peak = 1;
        for (int i = 0; i < 900; i++)
        {
            f.Host.Step();
            var ids = wire.objects.Count;
            peak = System.Math.Max(peak, ids);
            if (spawnFrames.Count < count && wire.objects.Count > seen) spawnFrames.Add(f.World.Time.FrameCount);
            seen = wire.objects.Count;
        }
        Assert.Equal(count, spawnFrames.Count);
        // Fifteen seconds of laps: done pulses are reused, never piled up.
        Assert.InRange(f.Shots.Count, count, count + 1);
        for (int i = 1; i < spawnFrames.Count; i++)
            Assert.InRange((spawnFrames[i] - spawnFrames[i - 1]) * Frame, interval - 1.5f * Frame, interval + 1.5f * Frame);
        Assert.Equal(count, peak);

        // Every live pulse moves at the wire's speed along the loop.
        var mover = wire.objects[^1];
        var before = mover.Transform.Position;
        f.Host.Step();
        if (Live(mover)) Assert.Equal(speed * Frame, Vector3.Distance(before, mover.Transform.Position), 3);
    }

    [Fact]
    public void A_pulse_is_marked_in_its_socket_hidden_in_other_sockets_and_destroyed_after_one_lap()
    {
        using var f = new PowerFixture();
        f.Dock(f.BatterySocket, QX_PartType.Battery, 1);
        var pulse = f.Wire.objects[0];
        var shot = pulse.GetComponent<QX_ElectricShot>()!;
        f.Host.Step(2);
        Assert.True(shot.hasLooped);
        Assert.True(f.World.Log.Contains("Just looped"));
        Assert.True(shot.mesh.ActiveSelf, "its own socket leaves an unmarked pulse visible");

        // Up the left side through the empty socket at (0, 1.5): hidden inside, shown after.
        Assert.True(f.Host.StepUntil(() => pulse.Transform.Position.Z > 1.5f, 120));
        Assert.False(shot.mesh.ActiveSelf);
        Assert.True(f.Host.StepUntil(() => pulse.Transform.Position.Z > 2.3f, 60));
        Assert.True(shot.mesh.ActiveSelf);

        // Back at the battery after one lap of 12 at speed 2 (it meets the socket's volume 0.65 early).
        float lap = 12f / 2f;
        int framesToGo = (int)((lap - 0.65f / 2f) / Frame);
        f.Host.Step(framesToGo - (int)(2.3f / 2f / Frame) - 20);
        Assert.True(Live(pulse));
        Assert.True(f.Host.StepUntil(() => !Live(pulse), 40));
        Assert.DoesNotContain(pulse, f.Wire.objects);
        Assert.True(f.World.Log.Contains("Shot returned and destroyed"));
    }

    [Fact]
    public void Transformers_boost_and_blacken_lamps_take_the_boost_off_or_consume_the_pulse()
    {
        using var f = new PowerFixture();
        var transformer = f.Dock(f.TransformerSocket, QX_PartType.Transformer, 1);
        var lamp = f.Dock(f.LampSocket, QX_PartType.Lamp, 1);
        f.Dock(f.BatterySocket, QX_PartType.Battery, 1);
        var pulse = f.Wire.objects[0];
        var shot = pulse.GetComponent<QX_ElectricShot>()!;
        var sprite = shot.mesh.GetComponent<SpriteRenderer>()!;

        // Through the transformer at the middle of the top side: 1.2 times faster and black.
        Assert.True(f.Host.StepUntil(() => shot.isBoosted, 400));
        Assert.Equal(2f * 1.2f, shot.speed, 4);
        Assert.Equal(1.2f, shot.ampVal, 4);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), sprite.Color);
        Assert.True(transformer.isTransformerActive);

        // Into the lamp socket: the boost goes, the lamp lights and pays once, the pulse travels on.
        int money = f.Money;
        Assert.True(f.Host.StepUntil(() => !shot.isBoosted, 300));
        Assert.True(Live(pulse));
        Assert.Equal(2f, shot.speed, 4);
        Assert.Equal(1f, shot.ampVal);
        Assert.Equal(PowerFixture.LevelColors[0], sprite.Color);
        Assert.True(lamp.isEmitting);
        Assert.Equal(money + 10, f.Money);
        Assert.Equal(3f, shot.travelTime, 4); // 12 / 2 / 2
        Assert.Equal(3.3f, f.LampSocket.incomeRate); // 10 a lighting over 3 s, to one decimal

        // No pulse for a second: the lamp goes dark; no second payout.
        Assert.True(f.Host.StepUntil(() => !lamp.isEmitting, 70));
        Assert.Equal(money + 10, f.Money);

        // Without the transformer an unboosted pulse is consumed by the lamp.
        f.Manager.slots[1].RemoveAttachedItem(transformer);
        transformer.RemovePart();
        f.Host.Step();
        f.World.Log.Clear();
        var next = f.Wire.objects.Last(o => !o.GetComponent<QX_ElectricShot>()!.isBoosted && o.Transform.Position.X < 1f);
        Assert.True(f.Host.StepUntil(() => !Live(next), 400));
        var lines = f.World.Log.Lines.Select(l => l.Text).ToList();
        int i = lines.IndexOf("Different Slot");
        Assert.True(i >= 0);
        Assert.Equal(["Different Slot", "Shot returned and destroyed", "Remove Shot"], lines.Skip(i).Take(3));
        Assert.True(lamp.isEmitting);
    }

    [Fact]
    public void A_junction_sends_one_copy_of_each_allowed_pulse_once_around_its_branch()
    {
        using var f = new PowerFixture(new PowerFixture.Options { Junction = true });
        var branch = f.Branch!;
        f.Dock(f.TransformerSocket, QX_PartType.Transformer, 1);
        f.Dock(f.BatterySocket, QX_PartType.Battery, 1);
        var source = f.Wire.objects[0].GetComponent<QX_ElectricShot>()!;

        Assert.True(f.Host.StepUntil(() => f.Wire.junctionObjects.Count > 0, 400));
        var copyObj = f.Wire.junctionObjects[0];
        var copy = copyObj.GetComponent<QX_ElectricShot>()!;
        Assert.Same(f.Wire, copy.electricPath);
        Assert.Same(branch, copy.instantiatedPath);
        Assert.Same(f.BatterySocket, copy.emittedSlot);
        Assert.Empty(branch.objects);
        Assert.Equal(PowerFixture.Side, copyObj.Transform.Position.X, 1);
        // The source was boosted at the transformer: the copy is black and as fast as the source.
        Assert.True(source.isBoosted);
        Assert.True(copy.isBoosted);
        Assert.Equal(2f * 1.2f, copy.speed, 4);
        Assert.Equal("QX_Junction_Bob", branch.junctionAnim!.CurrentState);
        f.Host.Step(2);
        Assert.True(copy.hasLooped);

        // Its branch is 8 long: it leaves the junction and is destroyed on coming back.
        Assert.True(f.Host.StepUntil(() => copyObj.Transform.Position.X > PowerFixture.Side + 1.5f, 120));
        Assert.True(Live(copyObj));
        Assert.True(f.Host.StepUntil(() => !Live(copyObj), 300));
        Assert.True(f.World.Log.Contains("Shot returned and destroyed at junction"));
        Assert.DoesNotContain(copyObj, f.Wire.junctionObjects);

        // Stopping the source destroys its pulses and every copy still out on the branch.
        Assert.True(f.Host.StepUntil(() => f.Wire.junctionObjects.Count > 0, 400));
        var live = f.Wire.junctionObjects.ToList();
        f.Wire.ToggleElectricity(false);
        f.Host.Step();
        Assert.All(live, o => Assert.False(Live(o)));
        Assert.Empty(f.Wire.junctionObjects);
        Assert.Empty(f.Wire.objects);
    }

    [Fact]
    public void A_junction_ignores_pulses_of_paths_it_does_not_allow()
    {
        using var f = new PowerFixture(new PowerFixture.Options { Junction = true });
        f.Branch!.allowedPaths.Clear();
        f.Dock(f.BatterySocket, QX_PartType.Battery, 1);
        var pulse = f.Wire.objects[0];
        Assert.True(f.Host.StepUntil(() => pulse.Transform.Position.Z < PowerFixture.Side - 1f && pulse.Transform.Position.X > 2f, 400));
        Assert.Empty(f.Wire.junctionObjects);
        Assert.Equal(0, f.World.Components<QX_ElectricShot>().Count(s => s.IsLive && s.instantiatedPath is not null));
    }

    [Fact]
    public void A_floor_click_doubles_the_speed_for_half_a_second_and_a_second_click_starts_it_afresh()
    {
        using var f = new PowerFixture();
        f.ClickFloor(); // nothing runs yet: no boost
        Assert.False(f.Wire.IsBoosting);

        var battery = f.Dock(f.BatterySocket, QX_PartType.Battery, 1);
        f.Host.Step(30);
        var shot = f.Wire.objects[0].GetComponent<QX_ElectricShot>()!;
        f.BatterySocket.onSlotFX!.Stop(clear: true); // the docking spark
        int boosted = 0;
        f.Manager.OnBoosted.AddListener(() => boosted++);

        // A click on the part is not a click on the floor.
        f.Click(battery.Transform.Position + new Vector3(0f, 0.5f, 0f));
        f.Host.PointerUp(0, 0);
        Assert.Equal(0, boosted);

        var p = PowerFixture.Screen(new Vector3(-4f, 0f, 4f));
        f.Host.PointerDown(p.X, p.Y);
        f.Host.Step();
        Assert.Equal(1, boosted);
        Assert.True(f.BatterySocket.onSlotFX!.IsPlaying, "every battery socket sparks");
        Assert.Equal(4f, f.Wire.speed);
        Assert.Equal(4f, shot.speed);
        Assert.Equal(2f, f.Wire.CurrentMultiplier);
        Assert.True(f.World.Settings.HasKey("TutBoost"));
        f.Host.PointerUp(p.X, p.Y);

        // 0.3 s later a second click: reset to the plain speed, doubled again for a full 0.5 s.
        f.Host.Step(17);
        f.Host.PointerDown(p.X, p.Y);
        f.Host.Step();
        Assert.Equal(2, boosted);
        Assert.Equal(4f, f.Wire.speed);
        f.Host.PointerUp(p.X, p.Y);
        f.Host.Step(28);
        Assert.Equal(4f, f.Wire.speed);
        f.Host.Step(3);
        Assert.Equal(2f, f.Wire.speed);
        Assert.Equal(2f, shot.speed);
        // The spawn timer keeps running at double rate until the next click or restart.
        Assert.Equal(2f, f.Wire.CurrentMultiplier);
    }

    [Fact]
    public void Taking_the_battery_out_stops_the_wire_and_destroys_its_pulses()
    {
        using var f = new PowerFixture();
        var battery = f.Dock(f.BatterySocket, QX_PartType.Battery, 10);
        f.Host.Step(60);
        var pulses = f.Wire.objects.ToList();
        // Level 10 on the loop of 12: one pulse every 12 / (8 × 6) = 0.25 s and a lap of 1.5 s, so a
        // second after docking the first pulse and four more are out and none has come back.
        Assert.Equal(5, pulses.Count);
        battery.Transform.Position = new Vector3(-5f, 0f, -5f);
        f.Host.Step(3);
        Assert.False(f.Wire.HasStarted);
        Assert.All(pulses, o => Assert.False(Live(o)));
        Assert.DoesNotContain(f.World.Components<QX_ElectricShot>(), s => s.IsLive);
        Assert.Null(f.BatterySocket.slottedPart);
    }

    [Fact]
    public void Positions_along_the_loop_wrap_only_past_its_end()
    {
        using var f = new PowerFixture();
        var w = f.Wire;
        Assert.Equal(12f, w.GetTotalDistance(), 4);
        Assert.Equal(new Vector3(0f, 0.1f, 1.5f), w.GetPositionAtDistance(1.5f));
        Assert.True(Vector3.Distance(new Vector3(3f, 0.1f, 2f), w.GetPositionAtDistance(7f)) < 1e-5f);
        // Exactly the loop's length is the end of the closing segment, the first waypoint.
        Assert.Equal(new Vector3(0f, 0.1f, 0f), w.GetPositionAtDistance(12f));
        Assert.Equal(new Vector3(0f, 0.1f, 0f), w.GetPositionAtDistance(40f));

        // The spline goes through its middle points and wraps on a loop.
        var pts = w.waypoints;
        Assert.Equal(pts[1].Position, Spline.GetSplinePosition(pts, 0.25f, loop: true));
        Assert.Equal(pts[0].Position, Spline.GetSplinePosition(pts, 0f, loop: false));
        var mid = Spline.EvaluateSpline(pts[3].Position, pts[0].Position, pts[1].Position, pts[2].Position, 0.5f);
        Assert.Equal(mid, Spline.GetSplinePosition(pts, 0.125f, loop: true));
        Assert.True(mid.X < 0f, "the curve bows outwards between corners");
        // Half way from (0, 0.1, 0) to (0, 0.1, 3) with neighbours (3, 0.1, 0) and (3, 0.1, 3): weights
        // −1/16, 9/16, 9/16, −1/16 give x = −2 × 3/16 and z = 27/16 − 3/16.
        Assert.True(Vector3.Distance(new Vector3(-0.375f, 0.1f, 1.5f), mid) < 1e-5f, $"got {mid}");
    }
}
