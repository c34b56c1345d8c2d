/*
 * Follows a part through the sockets of the board: docking by pointer, the rates a socket derives
 * from what it holds, the canEmit flag handed down the wiring, and the pulses that pass through.
 * Each test builds its own CircuitFixture and drives it in one of two ways: with Drag and Release,
 * as a player would, or with Seat, which fills a socket directly so that levels can be chosen
 * freely. The socket's fields, its electricPath and the income calculator are then read back.
 * Timing is part of what is checked, so the host steps between an action and its assertions
 * matter.
 */
using System.Numerics;
using Engine;
using Game.Circuit;
using Xunit;
using static Game.Circuit.QX_Part;
using static Game.Circuit.QX_Slot;

namespace Game.Tests.Circuit;

public class SocketTests
{
    [Fact]
    public void A_part_docks_in_the_frame_it_is_let_go_inside_a_socket_and_nowhere_else()
    {
        using var f = new CircuitFixture();
        var battery = f.Cell(0).slottedPart!;
        var socket = f.BatterySocket;
        var path = socket.electricPath!;

        // Released on bare board: back to its cell, no socket touched.
        f.Drag(battery, new Vector3(-0.8f, 0f, 1.6f));
        // One frame must be enough to bring the battery home, and the position is compared
        // exactly, with no tolerance.
        f.Host.Step();
        Assert.Equal(f.Grid.gridSlots[0].Position, battery.Transform.Position);
        Assert.Same(battery, f.Cell(0).slottedPart);
        Assert.All(f.Manager.slots, s => Assert.False(s.slotted && s.slottedPart == battery));

        // Through the socket without letting go: in range, then out of range again.
        f.Drag(battery, socket.Transform.Position, release: false);
        // Being in range and being docked are separate states: canSlot and partInRange follow the
        // held part, while slottedPart stays null until the release.
        Assert.True(socket.canSlot);
        Assert.Same(battery, socket.partInRange);
        Assert.Null(socket.slottedPart);
        var away = CircuitFixture.PointerFor(battery.movement!, new Vector3(-0.5f, 0f, 1.6f));
        f.Host.PointerMove(away.X, away.Y);
        f.Host.Step(2);
        Assert.False(socket.canSlot);
        Assert.Null(socket.partInRange);

        // Back in and let go: docked in that very frame, with a spark, a light haptic and the dock sound.
        var back = CircuitFixture.PointerFor(battery.movement!, socket.Transform.Position);
        f.Host.PointerMove(back.X, back.Y);
        f.Host.Step(2);
        // Haptics recorded earlier in the drag would otherwise be counted by Assert.Single below,
        // which has to see the release alone.
        f.World.Haptics.Clear();
        f.Release(back);
        // No step is added after the release, so everything from here to the income list has to be
        // in place already. Only the battery's exact position is read one step later.
        Assert.Same(battery, socket.slottedPart);
        Assert.True(socket.slotted);
        Assert.True(socket.onSlotFX!.IsPlaying);
        Assert.Equal(HapticPreset.LightImpact, Assert.Single(f.World.Haptics.CallsOf(HapticCallKind.Preset)).Preset);
        Assert.Contains("dock", f.World.Audio.Recording.PlayedClips());
        Assert.Equal(SlotStatus(QX_SlotStatus.Emitting, QX_PartType.Battery), SlotStatus(socket.slotStatus, socket.slottedType));
        Assert.Equal(1, socket.outputRate);
        Assert.Equal(1f, socket.slottedInputRate);
        Assert.Equal(1f, socket.totalInputRate);
        Assert.True(battery.isUsed);
        Assert.True(path.HasStarted);
        Assert.Equal(1, path.PowerLevel);
        // A level 1 battery gives its wire speed 2 and two pulses. Another test below expects 4
        // and 3 at level 4, and 8 and 6 at level 10.
        Assert.Equal((2f, 2), (path.speed, path.numberOfObjects));
        Assert.Contains(battery, IncomeRateCalculator.Instance.activeSlottedParts);
        f.Host.Step();
        Assert.Equal(socket.Transform.Position, battery.Transform.Position);

        // Taken out again: the socket empties and the wire stops.
        f.Drag(battery, f.Grid.gridSlots[2].Position);
        f.Host.Step();
        Assert.Null(socket.slottedPart);
        Assert.False(socket.slotted);
        Assert.Equal(QX_SlotStatus.Unused, socket.slotStatus);
        Assert.Equal(0f, socket.slottedInputRate);
        Assert.Equal(0, socket.outputRate);
        Assert.False(path.HasStarted);
        Assert.False(battery.isUsed);
        Assert.DoesNotContain(battery, IncomeRateCalculator.Instance.activeSlottedParts);
        // The part now belongs to the cell it was dropped on, cell 2, and not to cell 0 where it
        // began.
        Assert.Same(f.Cell(2), battery.attachedGridSlot);
    }

    /// <summary>
    /// Pairs both values in one tuple, so a single assertion compares them together and a failure
    /// shows both.
    /// </summary>
    private static (QX_SlotStatus, QX_PartType) SlotStatus(QX_SlotStatus s, QX_PartType t) => (s, t);

    [Fact]
    public void A_second_part_dropped_on_an_occupied_socket_does_not_dock()
    {
        using var f = new CircuitFixture();
        // Gets past the starting lamp's socket update, which comes about a second after the start,
        // so that it can't fall in the middle of the drag.
        f.Host.StepSeconds(1.1f);
        var socket = f.LampSocketA;
        var lamp = socket.slottedPart!;
        var battery = f.Cell(0).slottedPart!;
        f.Drag(battery, socket.Transform.Position);
        f.Host.Step(2);
        Assert.Same(lamp, socket.slottedPart);
        // The refused battery goes home to cell 0, just as if it had been let go over bare board.
        Assert.Same(f.Cell(0), battery.attachedGridSlot);
        Assert.Equal(f.Grid.gridSlots[0].Position, battery.Transform.Position);
    }

    /// <summary>Puts a part into a socket the way a merge does, without a drag.</summary>
    private static QX_Part Seat(CircuitFixture f, QX_Slot socket, QX_PartType type, int level, int maxLevel = 10)
    {
        var part = f.Add(type);
        // The level cap has to be set before the socket updates, because a transformer's
        // amplification depends on the level's place within the cap.
        part.maxLevel = maxLevel;
        if (level > 1) part.SetCustomUpgradeLevel(level);
        // An occupied socket swaps its part through ReplaceAttachedItem. An empty one has its
        // fields written by hand, and UpdateSlot must come last because it derives the status and
        // rates from them.
        if (socket.slottedPart is { } old) socket.ReplaceAttachedItem(old, part);
        else
        {
            socket.slottedPart = part;
            socket.slotted = true;
            socket.UpdateSlot();
        }
        return part;
    }

    /// <summary>
    /// The expected amplification runs evenly from 1.2 at level 1 to 2.0 at the cap: level 4 of 10
    /// gives 1.2 + 0.8 × 3/9 = 1.4667. The output is the input of 5 times that, rounded down: 7.33
    /// becomes 7 and 8.67 becomes 8. With a cap of 1 there is no range to divide by, and the row
    /// expects the starting 1.2.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 1.2f, 6)]
    [InlineData(4, 10, 1.4666667f, 7)]
    [InlineData(7, 10, 1.7333333f, 8)]
    [InlineData(10, 10, 2.0f, 10)]
    [InlineData(1, 1, 1.2f, 6)]
    public void A_transformer_amplifies_by_its_level(int level, int maxLevel, float amplification, int output)
    {
        using var f = new CircuitFixture();
        var socket = f.TransformerSocket;
        Assert.Equal(1f, socket.amplificationRate);
        var part = Seat(f, socket, QX_PartType.Transformer, level, maxLevel);
        Assert.Equal(QX_SlotStatus.Emitting, socket.slotStatus);
        Assert.Equal(amplification, socket.amplificationRate, 6);
        // The top level must reach 2.0 without rounding error. The test on maxLevel keeps out the
        // row with level 1 of 1, which is also at its cap but expects 1.2.
        if (level == maxLevel && maxLevel == 10) Assert.Equal(2.0f, socket.amplificationRate); // exactly
        Assert.Equal(0, socket.outputRate); // nothing comes in yet
        // Stands in for power arriving from upstream, since no battery is docked. The output
        // changes only when UpdateSlot runs again.
        socket.receivedInputRate = 5f;
        socket.UpdateSlot();
        Assert.Equal(output, socket.outputRate);
        Assert.True(part.isUsed);
        Assert.Same(socket.Transform, part.Transform.Parent);

        // Emptied, the socket forgets its rates but keeps what it last held.
        socket.RemoveAttachedItem(part);
        Assert.Equal(QX_SlotStatus.Unused, socket.slotStatus);
        Assert.Equal((1f, 0), (socket.amplificationRate, socket.outputRate));
        Assert.Equal(QX_PartType.Transformer, socket.slottedType);
    }

    [Fact]
    public void A_lamp_socket_consumes_the_lamp_value_and_a_battery_socket_restarts_its_wire_at_each_update()
    {
        using var f = new CircuitFixture();
        var lamp = Seat(f, f.LampSocketB, QX_PartType.Lamp, 3);
        Assert.Equal(QX_SlotStatus.Consuming, f.LampSocketB.slotStatus);
        Assert.Equal(3, f.LampSocketB.consumptionRate);
        // Seating clears the visual's own offset and rotation, so the lamp takes its pose from its
        // parents alone.
        Assert.Equal(Vector3.Zero, lamp.CurrentVisual.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, lamp.CurrentVisual.Transform.LocalEulerAngles);
        Assert.False(lamp.isEmitting, "no pulse has come");

        var battery = Seat(f, f.BatterySocket, QX_PartType.Battery, 4);
        var path = f.BatterySocket.electricPath!;
        Assert.Equal((4, 4f, 3), (path.PowerLevel, path.speed, path.numberOfObjects));
        Assert.Equal(4, f.BatterySocket.outputRate);
        // A merge onto the docked battery restarts the wire at the new level.
        var stronger = f.Add(QX_PartType.Battery, 10);
        // The battery is swapped while its wire runs. Level, speed and pulse count must all follow
        // the new part, and the income list must drop the old one, or its income would be counted
        // twice.
        f.BatterySocket.ReplaceAttachedItem(battery, stronger);
        Assert.Same(stronger, f.BatterySocket.slottedPart);
        Assert.Equal((10, 8f, 6), (path.PowerLevel, path.speed, path.numberOfObjects));
        Assert.Equal(10f, f.BatterySocket.totalInputRate);
        Assert.Contains(stronger, IncomeRateCalculator.Instance.activeSlottedParts);
        Assert.DoesNotContain(battery, IncomeRateCalculator.Instance.activeSlottedParts);

        // Destroyed in its socket, a battery takes its wire with it.
        stronger.RemovePart();
        f.Host.Step();
        Assert.Null(f.BatterySocket.slottedPart);
        Assert.False(path.HasStarted);
        Assert.Equal(0f, f.BatterySocket.totalInputRate);
    }

    [Fact]
    public void UpdateConnections_hands_the_flag_down_the_wiring_and_lights_the_lamps_below()
    {
        using var f = new CircuitFixture();
        f.Host.StepSeconds(1.1f);
        var lampA = f.LampSocketA.slottedPart!;
        var lampB = Seat(f, f.LampSocketB, QX_PartType.Lamp, 1);
        // Baseline for the payment below: exactly one lamp is lit by the first walk, so the
        // balance must rise by 10 and no more.
        int money = f.Gc.currentMoney;

        // From the lamp socket A only the socket below it is reached.
        f.LampSocketA.canEmit = true;
        // The walk starts below the socket it is called on, so lamp A stays dark although its own
        // socket carries the flag. Nothing upstream is touched either.
        f.LampSocketA.UpdateConnections();
        Assert.True(f.LampSocketB.canEmit);
        Assert.True(lampB.isEmitting);
        Assert.False(lampA.isEmitting);
        Assert.False(f.TransformerSocket.canEmit);
        Assert.False(f.BatterySocket.canEmit);
        Assert.Equal(money + 10, f.Gc.currentMoney);

        // From the battery socket the walk reaches every socket downstream, depth first.
        f.BatterySocket.canEmit = true;
        f.BatterySocket.UpdateConnections();
        Assert.True(f.TransformerSocket.canEmit);
        Assert.True(f.LampSocketA.canEmit);
        Assert.True(f.LampSocketB.canEmit);
        Assert.True(lampA.isEmitting);

        // A battery socket normally hands false: the lamps keep their light for their last second only.
        f.BatterySocket.canEmit = false;
        f.BatterySocket.UpdateSlot();
        Assert.False(f.TransformerSocket.canEmit);
        Assert.False(f.LampSocketA.canEmit);
        Assert.False(f.LampSocketB.canEmit);
        Assert.True(lampA.isEmitting);
        // Just over a second. A lamp's light outlasts its socket's flag, so canEmit false with
        // isEmitting true is a valid state in between.
        f.Host.StepSeconds(1.05f);
        Assert.False(lampA.isEmitting);
        Assert.False(lampB.isEmitting);
    }

    [Fact]
    public void Pulses_are_boosted_by_transformers_and_consumed_or_unboosted_by_lamps()
    {
        using var f = new CircuitFixture();
        f.Host.StepSeconds(1.1f);
        Seat(f, f.BatterySocket, QX_PartType.Battery, 1);
        var transformer = Seat(f, f.TransformerSocket, QX_PartType.Transformer, 1);
        var lamp = f.LampSocketA.slottedPart!;
        var path = f.BatterySocket.electricPath!;

        // Places a pulse right at a socket instead of waiting for the wire to send one. It must be
        // in path.objects, since being consumed is checked as removal from that list. The travel
        // time of 0.3 s later sets the lamp's income rate, and a boosted pulse starts at 2 × 1.5 =
        // 3.
        QX_ElectricShot Pulse(QX_Slot at, bool boosted)
        {
            var o = path.objectTemplate!.Instantiate(at.Transform.Position + new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
            path.objects.Add(o);
            var shot = o.GetComponent<QX_ElectricShot>()!;
            shot.electricPath = path;
            shot.emittedSlot = f.BatterySocket;
            shot.travelTime = 0.3f;
            shot.UpdateSpeed(2f);
            shot.SetShotColor(1);
            if (boosted) shot.BoostSpeed(1.5f);
            return shot;
        }

        var a = Pulse(f.TransformerSocket, boosted: false);
        f.Host.Step();
        Assert.True(a.isBoosted);
        // A level 1 transformer multiplies the speed by its amplification, here 2 × 1.2 = 2.4.
        Assert.Equal(2f * 1.2f, a.speed, 5);
        Assert.True(transformer.isTransformerActive);
        Assert.False(a.mesh.ActiveSelf, "hidden inside a socket");

        var plain = Pulse(f.LampSocketA, boosted: false);
        // Kept before the step because the pulse is destroyed during it, and the path's list holds
        // the scene objects, not their QX_ElectricShot components.
        var plainObject = plain.Owner;
        var boosted = Pulse(f.LampSocketA, boosted: true);
        // Both pulses meet the lamp in the same frame. The plain one is used up, while the boosted
        // one pays with its boost and travels on at the base speed of 2.
        f.Host.Step();
        Assert.DoesNotContain(plainObject, path.objects);
        Assert.False(plain.IsAlive());
        Assert.True(boosted.IsAlive());
        Assert.False(boosted.isBoosted);
        Assert.Equal(2f, boosted.speed);
        Assert.Equal(Power.PowerFixture.LevelColors[0], boosted.mesh.GetComponent<SpriteRenderer>()!.Color); // level 1 again
        Assert.True(f.World.Log.Contains("Remove Shot"));
        Assert.True(lamp.isEmitting);
        Assert.True(f.LampSocketA.canEmit);
        // 10 / 0.3 is 33.33, so the stored rate is rounded to one decimal.
        Assert.Equal(33.3f, f.LampSocketA.incomeRate); // 10 per lighting over 0.3 s

        // The last pulse leaving the lamp socket takes its flag with it.
        boosted.Transform.Position += new Vector3(0f, 0f, 2f);
        f.Host.Step();
        Assert.True(boosted.mesh.ActiveSelf);
        Assert.False(f.LampSocketA.canEmit);
    }
}
