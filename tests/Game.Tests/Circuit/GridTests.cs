/*
 * Checks the bookkeeping of the storage grid as parts are added, removed and dragged between cells
 * and sockets. The same fact is held in several places: the grid's records, slotOccupied and
 * usedSlots, the cell's slottedPart, and the part's parent and attachedGridSlot. The tests compare
 * these after each move, since they must agree. Records change at once when a part is removed,
 * while a dropped or added part needs a frame or two to be taken by its cell, hence the steps in
 * between.
 */
using System.Linq;
using Game.Circuit;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Circuit;

public class GridTests
{
    /// <summary>
    /// Indexes come out in ascending order, so a result can be compared with a plain list of cells.
    /// </summary>
    private static int[] Occupied(CircuitFixture f) =>
        Enumerable.Range(0, QX_GridController.maxSlots).Where(i => f.Grid.slotOccupied[i]).ToArray();

    [Fact]
    public void Parts_fill_the_first_free_cell_a_full_grid_makes_none_and_freed_cells_are_retaken()
    {
        using var f = new CircuitFixture();
        // The array index equals the cell index, which the removal below relies on.
        var parts = new QX_Part[6];
        parts[0] = f.Cell(0).slottedPart!;
        for (int i = 1; i < 6; i++)
        {
            parts[i] = f.Add(i % 2 == 0 ? QX_PartType.Lamp : QX_PartType.Transformer);
            Assert.Same(f.Grid.gridSlots[i], parts[i].Transform.Parent);
            Assert.Same(f.Cell(i), parts[i].attachedGridSlot);
            Assert.Same(parts[i], f.Cell(i).slottedPart);
        }
        Assert.Equal(6, f.Grid.usedSlots);
        // Counted before the refused call, so a part that was created and then left without a cell
        // would show.
        int objects = f.World.Components<QX_Part>().Count;
        Assert.Null(f.Grid.AddPart(QX_PartType.Battery, 1, false));
        Assert.Equal(objects, f.World.Components<QX_Part>().Count);

        // Cells 0, 1 and 3 stay taken: the next part goes to cell 2.
        foreach (int i in new[] { 2, 4, 5 }) parts[i].RemovePart();
        // Read before any frame runs: removing a part frees its record at once.
        Assert.Equal([0, 1, 3], Occupied(f));
        // The cells need frames to notice that their parts are gone before cell 2 can take a new
        // one.
        f.Host.Step(2);
        var again = f.Add(QX_PartType.Battery, 3);
        Assert.Same(f.Grid.gridSlots[2], again.Transform.Parent);
        Assert.Same(again, f.Cell(2).slottedPart); // the cell lets go of a destroyed part
        Assert.Equal(3, again.partLevel);
        Assert.Equal("Lvl 3", again.levelTxt.Text);
        Assert.Equal(4, f.Grid.addedParts.Count); // cells 0, 1, 2 and 3
        Assert.Equal(4, f.Grid.usedSlots);

        // Forgetting a part the grid has no record of changes nothing.
        f.Grid.RemoveSlot(f.LampSocketA.slottedPart!);
        // This lamp sits in a socket and so has no grid record; a count lowered without looking
        // would give 3.
        Assert.Equal(4, f.Grid.usedSlots);
    }

    [Fact]
    public void A_part_moved_into_a_socket_frees_its_cell_and_an_empty_cell_records_it_again()
    {
        using var f = new CircuitFixture();
        var battery = f.Cell(0).slottedPart!;
        f.Drag(battery, f.BatterySocket.Transform.Position);
        // Drag ends with the release frame; one more lets the socket's hold on the part settle.
        f.Host.Step();
        Assert.Same(battery, f.BatterySocket.slottedPart);
        Assert.Null(f.Grid.FindItem(battery));
        Assert.Equal(0, f.Grid.usedSlots);
        Assert.False(f.Cell(0).slotted);

        var lamp = f.Add(QX_PartType.Lamp);
        Assert.Same(f.Grid.gridSlots[0], lamp.Transform.Parent);

        // Dropped on the taken cell 0 the battery goes back to its socket; on empty cell 4 it stays there.
        f.Drag(battery, lamp.Transform.Position);
        f.Host.Step(2);
        Assert.Same(battery, f.BatterySocket.slottedPart);
        Assert.Equal(f.BatterySocket.Transform.Position, battery.Transform.Position);
        f.Drag(battery, f.Grid.gridSlots[4].Position);
        f.Host.Step();
        Assert.Same(f.Cell(4), battery.attachedGridSlot);
        Assert.Same(battery, f.Cell(4).slottedPart);
        Assert.Null(battery.attachedCircuitSlot);
        Assert.Equal(4, f.Grid.FindItem(battery)!.gridIndex);
        // The lamp still holds cell 0, and the failed drop on it left no second record.
        Assert.Equal([0, 4], Occupied(f));
        Assert.Null(f.BatterySocket.slottedPart);

        // Within the grid: from cell 4 to empty cell 1 the record follows and cell 4 is free.
        f.Drag(battery, f.Grid.gridSlots[1].Position);
        f.Host.Step();
        Assert.Equal(1, f.Grid.FindItem(battery)!.gridIndex);
        Assert.Equal([0, 1], Occupied(f));
        Assert.False(f.Cell(4).slotted);
        // A move between cells changes the record's index and must neither add nor drop one, so
        // the count stays at 2.
        Assert.Equal(2, f.Grid.usedSlots);
    }
}
