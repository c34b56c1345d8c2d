/*
 * Checks merging by playing it through the pointer on a real board built by CircuitFixture. The
 * theory holds the dragged part over a resting one to read canMerge, lets go, runs one frame and
 * compares both outcomes; the fact carries a lamp from the grid into a socket and back out. A
 * merge touches several records that must agree: the cell's or socket's slottedPart, the part's
 * own attachment, the grid's item list and count, and the income calculator's list. The tests
 * therefore read each of them after the drop.
 */
using System.Numerics;
using Engine;
using Game.Circuit;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Circuit;

public class MergeTests
{
    /// <summary>
    /// The level 9 pair is the highest that may merge: it gives level 10, whose label reads MAX.
    /// Two level 10 parts refuse, as do unequal types at one level and unequal levels of one type.
    /// </summary>
    [Theory]
    [InlineData(QX_PartType.Battery, 1, QX_PartType.Battery, 1, true)]
    [InlineData(QX_PartType.Lamp, 9, QX_PartType.Lamp, 9, true)]
    [InlineData(QX_PartType.Transformer, 4, QX_PartType.Transformer, 4, true)]
    [InlineData(QX_PartType.Battery, 2, QX_PartType.Lamp, 2, false)]
    [InlineData(QX_PartType.Battery, 1, QX_PartType.Battery, 2, false)]
    [InlineData(QX_PartType.Lamp, 10, QX_PartType.Lamp, 10, false)]
    public void Only_equal_parts_below_the_top_level_merge_and_the_dragged_one_survives(
        QX_PartType draggedType, int draggedLevel, QX_PartType restingType, int restingLevel, bool merges)
    {
        using var f = new CircuitFixture();
        var dragged = f.Add(draggedType, draggedLevel);   // cell 1
        var resting = f.Add(restingType, restingLevel);   // cell 2
        var restingCell = f.Cell(2);
        Assert.Same(resting, restingCell.slottedPart);
        int records = f.Grid.usedSlots;
        // Emptied so that the haptic checks below count only what this drag causes.
        f.World.Haptics.Clear();

        // The part is kept in the hand because canMerge has to be read while it hovers, before the
        // drop settles anything.
        f.Drag(dragged, resting.Transform.Position, release: false);
        Assert.Equal(merges, dragged.canMerge);
        Assert.False(resting.canMerge, "a resting part never starts a merge");
        f.Release(CircuitFixture.Screen(resting.Transform.Position));
        f.Host.Step();

        if (merges)
        {
            Assert.False(resting.IsAlive());
            Assert.True(dragged.IsAlive());
            Assert.Equal(draggedLevel + 1, dragged.partLevel);
            Assert.Equal(draggedLevel + 1, dragged.partValue);
            Assert.Equal(draggedLevel + 1 == 10 ? "MAX" : $"Lvl {draggedLevel + 1}", dragged.levelTxt.Text);
            // Visuals are indexed from zero, so the old level is the index of the new visual: two
            // level 1 parts give level 2, shown by entry 1.
            Assert.True(dragged.CurrentVisual.ActiveSelf);
            // Exactly one visual shows: that of the new level, at index level − 1.
            Assert.Same(LevelVisuals(dragged)[draggedLevel], Assert.Single(LevelVisuals(dragged), v => v.ActiveSelf));
            // The survivor takes the partner's cell and its old cell is free.
            Assert.Same(restingCell, dragged.attachedGridSlot);
            Assert.Same(dragged, restingCell.slottedPart);
            Assert.Equal(restingCell.Transform.Position, dragged.Transform.Position);
            // Two grid records become one, and the one left must point to cell 2, where the
            // partner lay.
            Assert.Equal(records - 1, f.Grid.usedSlots);
            Assert.Equal(2, f.Grid.FindItem(dragged)!.gridIndex);
            Assert.False(f.Grid.slotOccupied[1]);
            Assert.Equal(HapticPreset.LightImpact, Assert.Single(f.World.Haptics.CallsOf(HapticCallKind.Preset)).Preset);
            Assert.Contains("merge", f.World.Audio.Recording.PlayedClips());
        }
        else
        {
            Assert.True(resting.IsAlive());
            Assert.Equal(draggedLevel, dragged.partLevel);
            Assert.Equal(restingLevel, resting.partLevel);
            // A refused part goes back to the cell it was lifted from, and no record is lost.
            Assert.Equal(f.Grid.gridSlots[1].Position, dragged.Transform.Position);
            Assert.Equal(records, f.Grid.usedSlots);
            Assert.Empty(f.World.Haptics.CallsOf(HapticCallKind.Preset));
        }
    }

    [Fact]
    public void Merging_onto_a_socket_part_stays_in_the_socket_and_from_a_socket_onto_a_grid_part_stays_in_the_grid()
    {
        using var f = new CircuitFixture();
        f.Host.StepSeconds(1.1f); // the starting lamp's socket update
        var socket = f.LampSocketA;
        var docked = socket.slottedPart!;
        var lamp = f.Add(QX_PartType.Lamp);
        // Only parts in the grid are counted, so the lamp docked in the socket is not among them.
        int records = f.Grid.usedSlots;

        f.Drag(lamp, docked.Transform.Position);
        f.Host.Step();
        Assert.False(docked.IsAlive());
        Assert.Same(lamp, socket.slottedPart);
        Assert.Same(socket, lamp.attachedCircuitSlot);
        Assert.Same(socket.Transform, lamp.Transform.Parent);
        Assert.Equal(socket.Transform.Position, lamp.Transform.Position);
        Assert.Equal(2, lamp.partLevel);
        // The socket's rate has to follow the merged level, here 2 from two level 1 lamps.
        Assert.Equal(2, socket.consumptionRate);
        Assert.Equal(QX_Slot.QX_SlotStatus.Consuming, socket.slotStatus);
        Assert.Equal(Vector3.Zero, lamp.CurrentVisual.Transform.LocalPosition); // stood up for the socket
        Assert.Null(f.Grid.FindItem(lamp));
        Assert.Equal(records - 1, f.Grid.usedSlots);
        Assert.Equal(1, f.World.Settings.GetInt("TutMerge"));
        Assert.Equal(1, f.World.Settings.GetInt("TutDone"));
        Assert.True(f.World.Settings.HasKey("currentMoney"), "a merge saves the progress");

        // A later reframing only reaches the parts still on the board.
        f.Manager.OnScreenUpdated.Invoke();
        f.Host.Step();
        Assert.Equal(socket.Transform.Position, lamp.Transform.Position);

        // Back the other way: the socket's lamp onto a level-2 lamp in the grid.
        var gridLamp = f.Add(QX_PartType.Lamp, 2);
        var cell = gridLamp.attachedGridSlot!;
        // Counted again with the new lamp in the grid. The merge removes that lamp's record and
        // adds one for the lamp coming from the socket, so the count ends unchanged.
        records = f.Grid.usedSlots;
        f.Drag(lamp, gridLamp.Transform.Position);
        f.Host.Step();
        Assert.False(gridLamp.IsAlive());
        Assert.Equal(3, lamp.partLevel);
        Assert.Null(lamp.attachedCircuitSlot);
        Assert.Same(cell, lamp.attachedGridSlot);
        Assert.Equal(cell.Transform.Position, lamp.Transform.Position);
        Assert.Equal(records, f.Grid.usedSlots);
        Assert.Null(socket.slottedPart);
        Assert.Equal(QX_Slot.QX_SlotStatus.Unused, socket.slotStatus);
        // The calculator is reached through a shared instance and keeps its own list, so a lamp
        // that leaves its socket must be taken out there too.
        Assert.DoesNotContain(lamp, IncomeRateCalculator.Instance.activeSlottedParts);
        Assert.Equal(new Vector3(0f, 0f, -0.8f), lamp.CurrentVisual.Transform.LocalPosition); // the grid pose
    }

    /// <summary>
    /// Gives the visuals for the part's own type, ordered by level from index 0; a type other than
    /// lamp or transformer gets the battery set.
    /// </summary>
    private static SceneObject[] LevelVisuals(QX_Part p) => p.type switch
    {
        QX_PartType.Lamp => p.lampLevels,
        QX_PartType.Transformer => p.transformerLevels,
        _ => p.batteryLevels,
    };
}
