/*
 * Checks that a rope can hide points and bring them back instead of destroying and creating them.
 * The tests build a rope through RopeFixture, grow and shrink it with AddSplinePoint and
 * RemoveLastPoint, and step the host where a frame has to pass before the result is read. Grow
 * condenses a grown rope into a Shape, so that one built from new points can be compared with one
 * built from reserved points. The remaining tests follow a single point out and back, the
 * destroying paths, and the memory allocated by repeated cycles.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Rope;
using Xunit;

namespace Game.Tests.Rope;

public class RopeReuseTests
{
    /// <summary>
    /// A NaN distance fails as well, since NaN &lt;= tolerance is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static string[] Names(System.Collections.Generic.IEnumerable<Component> items) => items.Select(c => c.Owner.Name).ToArray();

    [Fact]
    public void ReservePoints_makes_hidden_points_and_leaves_the_rope_as_it_was()
    {
        // Two points give one segment with two handles, the state the later asserts expect to find
        // unchanged.
        using var f = new RopeFixture().WithPoints(2);
        var rope = f.Rope;
        rope.ReservePoints(3);
        // The fixture never sets reusePoints here, so this shows that reserving switches it on.
        Assert.True(rope.reusePoints);
        Assert.Equal(3, rope.SparePoints);
        Assert.Equal(["0", "1"], rope.splinePoints.Select(p => p.Object.Name));
        Assert.Equal(["0"], Names(rope.bezierCurves));
        // Both handles carry their segment's index as name, hence "0" twice for segment 0.
        Assert.Equal(["0", "0"], Names(rope.controlSpheres));
        Assert.Same(rope.splinePoints[1], rope.lastPoint);
        // Point 1 must stay the end of the chain: a link to hidden point 2 would tie the visible
        // rope to something out of use.
        Assert.Equal([rope.splinePointConstraints[0]], rope.splinePointConstraints[1].neighbours);
        // Hidden under the rope: points 2 to 4, waiting.
        var hidden = rope.Transform.Children.Where(c => !c.Object.ActiveSelf).Select(c => c.Object.Name).Order();
        Assert.Equal(["2", "3", "4"], hidden);
        f.Host.Step();
        // The tube is the two points' one segment.
        Assert.Equal(252, rope.TubeMesh!.VertexCount);
    }

    // What a grown rope looks like: names, places, links and the tube built from it.
    private sealed record Shape(string Points, string Segments, string Handles, Vector3[] Places, Vector3[] HandlePlaces, string Links, Vector3[] Tube);

    /// <summary>
    /// Grows a rope from start points by grow more, optionally out of a reserve of exactly that
    /// size, checks its wiring and returns what can be compared between ropes. Start 3 and grow 5
    /// end with 8 points, 7 segments and 14 handles.
    /// </summary>
    private static Shape Grow(int start, int grow, bool reserve)
    {
        using var f = new RopeFixture().WithPoints(start);
        var rope = f.Rope;
        if (reserve) rope.ReservePoints(grow);
        for (int i = 0; i < grow; i++) rope.AddSplinePoint();
        if (reserve) Assert.Equal(0, rope.SparePoints);
        Assert.All(rope.splinePoints, p => Assert.True(p.Object.ActiveInHierarchy));
        // Segment i joins points i and i + 1 and owns handles 2i and 2i + 1, each parented to the
        // point at its own end. Segment 2, for instance, has handles 4 and 5 on points 2 and 3.
        for (int i = 0; i < rope.bezierCurves.Count; i++)
        {
            var s = rope.bezierCurves[i];
            Assert.Same(rope.splinePoints[i], s.startPoint);
            Assert.Same(rope.splinePoints[i + 1], s.endPoint);
            Assert.Same(rope.controlSpheres[2 * i].Transform, s.startTangent);
            Assert.Same(rope.controlSpheres[2 * i + 1].Transform, s.endTangent);
            Assert.Same(rope.splinePoints[i], rope.controlSpheres[2 * i].parent);
            Assert.Same(rope.splinePoints[i + 1], rope.controlSpheres[2 * i + 1].parent);
        }
        // Positions and links are read before the frame below, so they show what AddSplinePoint
        // itself set up. Distances are rounded to four places in the invariant culture, which
        // keeps the text comparable.
        var shape = new Shape(
            string.Join(",", rope.splinePoints.Select(p => p.Object.Name)),
            string.Join(",", Names(rope.bezierCurves)),
            string.Join(",", Names(rope.controlSpheres)),
            rope.splinePoints.Select(p => p.LocalPosition).ToArray(),
            rope.controlSpheres.Select(h => h.Transform.Position).ToArray(),
            string.Join(";", rope.splinePointConstraints.Select(c =>
                string.Join(",", c.neighbours.Select(n => n.Owner.Name)) + "/" + string.Join(",", c.neighbourMaxDistances.Select(d => d.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture))))),
            []);
        f.Host.Step();
        // The vertices are copied out because the fixture, and the rope with it, is disposed on
        // return.
        return shape with { Tube = rope.TubeMesh!.Vertices.ToArray() };
    }

    /// <summary>
    /// Starting from one point covers the case where the rope's first segment also comes out of the
    /// reserve.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 5)]
    public void Points_taken_back_from_hiding_are_placed_named_and_linked_as_new_ones(int start, int grow)
    {
        var made = Grow(start, grow, reserve: false);
        var reused = Grow(start, grow, reserve: true);
        Assert.Equal(made.Points, reused.Points);
        Assert.Equal(made.Segments, reused.Segments);
        Assert.Equal(made.Handles, reused.Handles);
        Assert.Equal(made.Links, reused.Links);
        for (int i = 0; i < made.Places.Length; i++) AssertNear(made.Places[i], reused.Places[i]);
        for (int i = 0; i < made.HandlePlaces.Length; i++) AssertNear(made.HandlePlaces[i], reused.HandlePlaces[i]);
        Assert.Equal(made.Tube, reused.Tube);
    }

    [Fact]
    public void With_reusePoints_a_removed_point_hides_with_its_segment_and_both_handles_and_comes_back_as_it_was_left()
    {
        using var f = new RopeFixture(r => r.reusePoints = true).WithPoints(3);
        var rope = f.Rope;
        var point = rope.splinePoints[2];
        var segment = rope.bezierCurves[1];
        // ToArray matters: Skip is lazy and would read the list again after the removal has
        // shortened it. Handles 2 and 3 belong to segment 1.
        var handles = rope.controlSpheres.Skip(2).ToArray();
        rope.RemoveLastPoint();
        f.Host.Step();

        // Still alive but inactive is what separates hiding from destroying.
        Assert.True(point.IsAlive());
        Assert.False(point.Object.ActiveSelf);
        Assert.False(segment.Owner.ActiveSelf);
        Assert.All(handles, h => Assert.False(h.Owner.ActiveSelf));
        Assert.Equal(["0", "0"], Names(rope.controlSpheres));
        Assert.Single(rope.bezierCurves);
        Assert.Equal([rope.splinePointConstraints[0]], rope.splinePointConstraints[1].neighbours);
        Assert.Same(rope.splinePoints[1], rope.lastPoint);
        Assert.Equal(1, rope.SparePoints);

        // Moved while it was out, the point comes back where a new one would be, at rest.
        point.Position = new Vector3(7, 7, 7);
        // A leftover velocity would fling the point away once it is simulated again, so it must be
        // cleared on return.
        point.Object.GetComponent<SplinePointConstraint>()!.velocity = Vector3.One;
        rope.AddSplinePoint();
        Assert.Same(point, rope.splinePoints[2]);
        Assert.Same(segment, rope.bezierCurves[1]);
        // The same two handles return in the same order, so start and end tangents aren't swapped.
        Assert.Equal(handles, rope.controlSpheres.Skip(2));
        Assert.True(point.Object.ActiveSelf && segment.Owner.ActiveSelf && handles.All(h => h.Owner.ActiveSelf));
        AssertNear(new Vector3(0, 0, -2), point.LocalPosition);
        var c = rope.splinePointConstraints[2];
        Assert.Equal(Vector3.Zero, c.velocity);
        Assert.Equal([rope.splinePointConstraints[1]], c.neighbours);
        Assert.Equal(0, rope.SparePoints);
    }

    [Fact]
    public void Without_reusePoints_removed_points_are_still_destroyed()
    {
        using var f = new RopeFixture().WithPoints(3);
        var point = f.Rope.splinePoints[2];
        f.Rope.RemoveLastPoint();
        f.Host.Step();
        Assert.False(point.IsAlive());
        Assert.Equal(0, f.Rope.SparePoints);
    }

    [Fact]
    public void RemoveAllPoints_destroys_the_hidden_points_as_well()
    {
        using var f = new RopeFixture().WithPoints(2);
        var rope = f.Rope;
        rope.ReservePoints(2);
        // Taken as an array before the removal, so the same transforms can be asked afterwards
        // whether they are alive.
        var hidden = rope.Transform.Children.Where(c => !c.Object.ActiveSelf).ToArray();
        Assert.Equal(2, hidden.Length);
        rope.RemoveAllPoints();
        Assert.All(hidden, h => Assert.False(h.IsAlive()));
        Assert.Equal(0, rope.SparePoints);
        rope.AddSplinePoint();
        // Numbering starts again at "0" once the rope is empty.
        Assert.Equal("0", rope.splinePoints[0].Object.Name);
    }

    [Fact]
    public void Growing_into_reserved_points_and_shrinking_back_allocates_nothing()
    {
        using var f = new RopeFixture().WithPoints(4);
        var rope = f.Rope;
        rope.ReservePoints(8);
        // One cycle first: a hidden point's first showing queues its start.
        for (int i = 0; i < 8; i++) rope.AddSplinePoint();
        f.Host.Step();
        // These removals hide the points, because ReservePoints has turned reusePoints on.
        for (int i = 0; i < 8; i++) rope.RemoveLastPoint();
        f.Host.Step();

        // The counter covers the current thread only and includes the frames stepped below, not
        // just the adding and removing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int cycle = 0; cycle < 5; cycle++)
        {
            for (int i = 0; i < 8; i++) rope.AddSplinePoint();
            f.Host.Step();
            for (int i = 0; i < 8; i++) rope.RemoveLastPoint();
            f.Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Back at 4 visible and 8 spare, so the cycles did move points both ways and none leaked.
        Assert.Equal(4, rope.splinePoints.Count);
        Assert.Equal(8, rope.SparePoints);
    }
}
