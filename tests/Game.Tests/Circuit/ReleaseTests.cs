using System.Numerics;
using Engine;
using Game.Circuit;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Circuit;

/// <summary>
/// Where a part goes when the pointer lets it go, in the moments random play found wrong: while
/// the view widens after a zone is bought, over an empty socket whose power changes meanwhile,
/// and over an equal part in each framing of the grid.
/// </summary>
public class ReleaseTests
{
    private const float Flush = 1e-3f;

    [Theory]
    [InlineData(5)]  // a tap on the sign: the press buys, the release comes a few frames into the move
    [InlineData(45)] // a long press, let go near the end of the move
    public void Grid_parts_stay_on_their_cells_when_a_press_is_let_go_while_the_view_widens(int heldFrames)
    {
        using var f = new CircuitFixture(CircuitSoak.Purse(2_000));
        var battery = f.Cell(0).slottedPart!;
        var lamp = f.Add(QX_PartType.Lamp); // cell 1
        var sign = CircuitFixture.Screen(f.UnlockButton(0));
        f.Host.PointerDown(sign.X, sign.Y);
        f.Host.Step(heldFrames);
        Assert.True(f.Manager.IsFraming);
        f.Release(sign);
        f.Host.StepSeconds(CircuitFraming.CameraRoutineSeconds + 0.5f);

        Assert.Equal(2, f.Manager.zonesUnlocked);
        foreach (var (part, cell) in new[] { (battery, 0), (lamp, 1) })
        {
            float off = Vector3.Distance(f.Grid.gridSlots[cell].Position, part.Transform.Position);
            Assert.True(off < Flush, $"random play, seed 8 (30,000 to spend), frame 382: the {part.type} lies {off:0.000} off cell {cell}");
            Assert.Same(part, f.Cell(cell).slottedPart);
        }
    }

    [Theory]
    [InlineData(true)]  // over an empty socket of the new zone: it docks there, flush
    [InlineData(false)] // over bare board: it goes back to its cell
    public void A_part_held_still_while_the_view_finishes_widening_lands_where_it_is_let_go(bool overSocket)
    {
        using var f = new CircuitFixture(CircuitSoak.Purse(2_000));
        var lamp = f.Add(QX_PartType.Lamp); // cell 1, bought before the zone
        f.TapWorld(f.UnlockButton(0));
        var socket = f.Socket("B1_Lamp2");
        var target = overSocket ? socket.Transform.Position : new Vector3(1.5f, 0f, -5.5f);
        var press = CircuitFixture.Screen(lamp.Transform.Position);
        f.Host.PointerDown(press.X, press.Y);
        f.Host.Step();
        Assert.True(lamp.movement!.isDragged);
        // The player keeps the lamp over the target while the camera moves, up to the frame the board reports the new screen.
        while (f.Manager.IsFraming)
        {
            var p = CircuitFixture.PointerFor(lamp.movement, target);
            f.Host.PointerMove(p.X, p.Y);
            f.Host.Step();
        }
        f.Host.Step(5);
        f.Release(f.World.Input.PointerPosition);
        f.Host.Step(3);

        var home = overSocket ? socket.Transform.Position : f.Grid.gridSlots[1].Position;
        if (overSocket) Assert.Same(lamp, socket.slottedPart);
        float off = Vector3.Distance(home, lamp.Transform.Position);
        Assert.True(off < Flush, $"random play, seed 102 (30,000 to spend), frame 4490, once the release during the move was patched: the lamp rests at {lamp.Transform.Position}, {off:0.00} from {home}");
    }

    [Fact]
    public void A_part_carried_from_a_socket_onto_the_empty_socket_below_it_docks_there()
    {
        using var f = new CircuitFixture();
        f.Host.StepSeconds(1.1f); // the starting lamp's socket update
        // The starting lamp makes room in A_Lamp1; a new lamp goes into A_Transformer, which feeds A_Lamp1.
        f.Drag(f.LampSocketA.slottedPart!, f.Grid.gridSlots[2].Position);
        var lamp = f.Add(QX_PartType.Lamp);
        f.Drag(lamp, f.TransformerSocket.Transform.Position);
        f.Host.Step(2);
        Assert.Same(lamp, f.TransformerSocket.slottedPart);
        Assert.Null(f.LampSocketA.slottedPart);

        // Half way the lamp is over both sockets at once; it leaves A_Transformer while over A_Lamp1.
        var press = CircuitFixture.Screen(lamp.Transform.Position);
        f.Host.PointerDown(press.X, press.Y);
        f.Host.Step();
        foreach (var to in new[] { (f.TransformerSocket.Transform.Position + f.LampSocketA.Transform.Position) / 2f, f.LampSocketA.Transform.Position })
        {
            var p = CircuitFixture.PointerFor(lamp.movement!, to);
            f.Host.PointerMove(p.X, p.Y);
            f.Host.Step(4);
        }
        f.Release(f.World.Input.PointerPosition);
        f.Host.Step(3);
        Assert.True(f.LampSocketA.slottedPart == lamp,
            $"random play, seed 33 (fresh save), frame 4423: the lamp went back to {lamp.attachedCircuitSlot?.Name}");
    }

    [Fact]
    public void A_part_held_over_an_empty_socket_docks_there_while_pulses_light_the_lamp_before_it()
    {
        using var f = new CircuitFixture();
        f.Host.StepSeconds(1.1f); // the starting lamp's socket update
        f.Drag(f.Cell(0).slottedPart!, f.BatterySocket.Transform.Position);
        var lamp = f.Add(QX_PartType.Lamp);
        var socket = f.LampSocketB; // A_Lamp2, fed by A_Lamp1 and its starting lamp
        f.Drag(lamp, socket.Transform.Position, release: false);
        // Pulses reach the lamp in A_Lamp1 meanwhile (it pays), and each hands its power on to A_Lamp2.
        int money = f.Gc.currentMoney;
        f.Host.StepSeconds(8f);
        Assert.True(f.Gc.currentMoney > money, "the lamp in A_Lamp1 was lit");
        f.Release(f.World.Input.PointerPosition);
        f.Host.Step(3);
        Assert.True(socket.slottedPart == lamp,
            $"random play, seed 6 (2,000 to spend), frame 13221: the lamp went back to {lamp.attachedCircuitSlot?.Name ?? "its cell"}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Equal_parts_in_the_grid_merge_in_every_framing(int zones)
    {
        using var f = new CircuitFixture(CircuitSoak.Purse(20_000));
        for (int z = 0; z < zones - 1; z++)
        {
            f.TapWorld(f.UnlockButton(z));
            f.Host.StepSeconds(CircuitFraming.CameraRoutineSeconds + 0.5f);
        }
        Assert.Equal(zones, f.Manager.zonesUnlocked);
        var resting = f.Cell(0).slottedPart!;
        var held = f.Add(QX_PartType.Battery); // cell 1

        f.Drag(held, resting.Transform.Position);
        f.Host.Step(2);
        Assert.True(!resting.IsAlive() && held.partLevel == 2,
            $"random play, seed 5 (2,000 to spend), frame 4429: with {zones} zones open the batteries are levels {held.partLevel} and {(resting.IsAlive() ? resting.partLevel : 0)}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_part_from_a_socket_merges_with_its_equal_in_the_grid_in_every_framing(int zones)
    {
        using var f = new CircuitFixture(CircuitSoak.Purse(20_000));
        f.Host.StepSeconds(1.1f); // the starting lamp's socket update
        for (int z = 0; z < zones - 1; z++)
        {
            f.TapWorld(f.UnlockButton(z));
            f.Host.StepSeconds(CircuitFraming.CameraRoutineSeconds + 0.5f);
        }
        Assert.Equal(zones, f.Manager.zonesUnlocked);
        // The socket's lamp is of board size; the grid's lamp is scaled with the grid.
        var held = f.LampSocketA.slottedPart!;
        var resting = f.Add(QX_PartType.Lamp); // cell 1
        var cell = resting.attachedGridSlot!;

        f.Drag(held, resting.Transform.Position);
        f.Host.Step(2);
        Assert.True(!resting.IsAlive() && held.partLevel == 2,
            $"with {zones} zones open the lamps are levels {held.partLevel} and {(resting.IsAlive() ? resting.partLevel : 0)}");
        Assert.Same(cell, held.attachedGridSlot);
        Assert.Null(f.LampSocketA.slottedPart);
        float off = Vector3.Distance(cell.Transform.Position, held.Transform.Position);
        Assert.True(off < Flush, $"the merged lamp lies {off:0.000} off its cell");
    }
}
