/*
 * Drives the pointer over the start-up battery and checks how a held part moves, where it stops
 * and when its release counts as a flick. Each test starts its own board, presses on the battery
 * in cell 0 and steps one frame per pointer change, because the grab reads the pointer as frames
 * run. The grab offset and depth taken at the press decide where the part goes for the rest of the
 * drag, and PointerFor uses the same two values to turn a part position back into a screen point.
 */
using System.Collections.Generic;
using System.Numerics;
using Game.Circuit;
using Xunit;

namespace Game.Tests.Circuit;

public class DragTests
{
    [Fact]
    public void A_part_grabbed_off_centre_keeps_its_offset_and_travels_at_drag_height()
    {
        using var f = new CircuitFixture();
        var battery = f.Cell(0).slottedPart!;
        var rest = battery.Transform.Position;
        var press = CircuitFixture.Screen(rest) + new Vector2(14f, 10f);
        f.Host.PointerDown(press.X, press.Y);
        f.Host.Step();
        var grab = battery.movement!;
        Assert.True(grab.isDragged);
        // If the press landed on the centre, the offset would be near zero and the checks below
        // would pass even for a part that snaps to the pointer.
        Assert.True(new Vector2(grab.mOffset.X, grab.mOffset.Z).Length() > 0.1f, "the press was off the part's centre");
        AssertUnderPointer(press, grab, rest);
        // Lifted, but not pulled under the pointer.
        Assert.Equal(rest.X, battery.Transform.Position.X, 4);
        Assert.Equal(rest.Z, battery.Transform.Position.Z, 4);
        // The press alone lifts the part to 1.5; the moves below must keep that height wherever
        // the pointer goes.
        Assert.Equal(1.5f, battery.Transform.Position.Y);

        foreach (var to in new[] { press + new Vector2(60f, 90f), press + new Vector2(-40f, 150f) })
        {
            f.Host.PointerMove(to.X, to.Y);
            f.Host.Step();
            var p = battery.Transform.Position;
            // The point grabbed stays under the pointer: the part minus its grab offset, on the
            // grab's depth plane, shows where the pointer is.
            AssertUnderPointer(to, grab, p);
            Assert.Equal(1.5f, p.Y);
        }
        f.Release(press + new Vector2(-40f, 150f));
        Assert.False(grab.isDragged);
    }

    /// <summary>
    /// Works backwards from the part: PointerFor takes off the grab offset and projects the point
    /// on the grab's depth plane, which must land within half a pixel of the real pointer. The
    /// tolerance takes up float rounding.
    /// </summary>
    private static void AssertUnderPointer(Vector2 pointer, GrabObjectToMove grab, Vector3 part)
    {
        var shown = CircuitFixture.PointerFor(grab, part);
        Assert.True(Vector2.Distance(pointer, shown) < 0.5f, $"the pointer is at {pointer}, the grabbed point shows at {shown}");
    }

    [Fact]
    public void A_dragged_part_stops_at_the_edge_of_the_board()
    {
        using var f = new CircuitFixture();
        var battery = f.Cell(0).slottedPart!;
        // The target at x = 40 lies far beyond the board, and the part stays held so that the
        // limit can be read before the release sends it home.
        f.Drag(battery, new Vector3(40f, 0f, -4f), release: false);
        Assert.Equal(6.2f, battery.Transform.Position.X, 4); // the right edge of the one-zone board
        // Only x meets a limit here; z still follows the pointer.
        Assert.Equal(-4f, battery.Transform.Position.Z, 1);
        f.Release(CircuitFixture.Screen(new Vector3(40f, 0f, -4f)));
        f.Host.Step();
        // A drop with no cell or socket beneath it returns the part to the cell it came from.
        Assert.Equal(f.Grid.gridSlots[0].Position, battery.Transform.Position);
    }

    [Theory]
    // Drag (press at frame 0, moves on 1..frames, release at frames + 1): hold = (frames + 1) / 60 s.
    [InlineData(9, 200f, false, true)]   // 0.17 s, 200 px
    [InlineData(17, 200f, false, false)] // 0.30 s is too long
    [InlineData(9, 120f, false, false)]  // too short a throw
    [InlineData(60, 60f, false, false)]
    [InlineData(9, 200f, true, true)]    // released back at the start: the last held position counts
    public void A_flick_is_a_short_fast_drag(int frames, float travel, bool releaseAtStart, bool flicks)
    {
        using var f = new CircuitFixture();
        var battery = f.Cell(0).slottedPart!;
        var start = battery.Transform.Position;
        var seen = new List<Vector3>();
        // Each call adds an entry, so the list shows how often the event fired as well as the
        // position it passed.
        battery.movement!.onFlick!.AddListener(seen.Add);
        var from = CircuitFixture.Screen(start);
        var to = from + new Vector2(travel, 0f);
        f.Host.PointerDown(from.X, from.Y);
        f.Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            f.Host.PointerMove(p.X, p.Y);
            f.Host.Step();
        }
        f.Release(releaseAtStart ? from : to);
        // The event passes the place where the part was picked up, not where it was let go, and
        // fires once per throw.
        if (flicks) Assert.Equal(start, Assert.Single(seen));
        else Assert.Empty(seen);
        // Both values are cleared after a release, flick or not, so one drag's time and pointer
        // position cannot count towards the next.
        Assert.Equal(0f, battery.movement.touchDuration);
        Assert.Equal(Vector3.Zero, battery.movement.mouseCurPos);
    }
}
