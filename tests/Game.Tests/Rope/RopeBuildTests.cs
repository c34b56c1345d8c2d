/*
 * Checks how a rope is built up, taken down and copied, and what it does to its handles and tube
 * each frame. AddSplinePoint and RemoveLastPoint keep the lists of points, constraints, segments
 * and handles in step, and most tests read those lists directly after a call. Host.Step then runs
 * the per-frame work: turning points, placing handles, rebuilding the mesh and finishing pending
 * destruction. RemoveLastPoint leaves objects alive until the frame ends, while RemoveAllPoints
 * destroys them at once, so the tests differ in when they step.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Game.Rope;
using Xunit;

namespace Game.Tests.Rope;

public class RopeBuildTests
{
    /// <summary>
    /// Compares by distance with a small tolerance, since positions that pass through rotations and
    /// normalised directions are not exact.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Gives the owners' names in list order, so a comparison checks the order of the entries as
    /// well as their number.
    /// </summary>
    private static string[] Names(System.Collections.Generic.IEnumerable<Component> items) => items.Select(c => c.Owner.Name).ToArray();

    /// <summary>
    /// The two holders are made with the first point, not with the rope. A segment needs two
    /// points, so this one brings no segment, handle or neighbour.
    /// </summary>
    [Fact]
    public void The_first_point_makes_the_holders_and_no_segment()
    {
        using var f = new RopeFixture(r => r.rigid = true);
        var rope = f.Rope;
        rope.AddSplinePoint();
        Assert.Equal(RopeParent.ControlSpheresName, rope.controlSphereParent!.Name);
        Assert.Equal(RopeParent.BezierCurvesName, rope.bezierCurveParent!.Name);
        Assert.Same(rope.Transform, rope.controlSphereParent.Transform.Parent);
        var point = Assert.Single(rope.splinePoints);
        Assert.Equal("0", point.Object.Name);
        Assert.Same(rope.Transform, point.Parent);
        Assert.Equal(Vector3.Zero, point.LocalPosition);
        Assert.Same(point, rope.lastPoint);
        Assert.Empty(rope.bezierCurves);
        Assert.Empty(rope.controlSpheres);
        var marker = point.Object.GetComponent<ShowSphereInEditor>()!;
        Assert.Equal(new Color(1, 0, 0, 1), marker.color);
        Assert.Equal(0.1f, marker.size);
        var c = Assert.Single(rope.splinePointConstraints);
        Assert.Same(rope, c.ropeParent);
        // Stored pointing up, because the physics step subtracts it.
        Assert.Equal(new Vector3(0, 9.82f, 0), c.gravity);
        Assert.Empty(c.neighbours);
    }

    /// <summary>
    /// A rope of n points built only by adding has n - 1 segments and 2(n - 1) handles, in order
    /// along the rope: segment k starts at handle 2k and ends at 2k + 1. Neighbour links go both
    /// ways, and each constraint's rest distances run parallel to its neighbour list.
    /// </summary>
    [Fact]
    public void Each_further_point_adds_a_segment_two_handles_and_the_neighbour_links()
    {
        using var f = new RopeFixture(r => { r.rigid = true; r.freezeRotation = true; });
        var rope = f.Rope;
        rope.AddSplinePoint();
        rope.AddSplinePoint();

        Assert.Equal(["0", "1"], rope.splinePoints.Select(p => p.Object.Name));
        AssertNear(new Vector3(0, 0, -1), rope.splinePoints[1].LocalPosition);
        Assert.Equal(["0"], Names(rope.bezierCurves));
        Assert.Equal(["0", "0"], Names(rope.controlSpheres));
        var s0 = rope.bezierCurves[0];
        Assert.Same(rope.splinePoints[0], s0.startPoint);
        Assert.Same(rope.splinePoints[1], s0.endPoint);
        Assert.Same(rope.controlSpheres[0].Transform, s0.startTangent);
        Assert.Same(rope.controlSpheres[1].Transform, s0.endTangent);
        Assert.Same(rope.bezierCurveParent!.Transform, s0.Transform.Parent);
        // The handles were placed towards the point's first place, one unit below its predecessor.
        AssertNear(new Vector3(0, -0.2f, 0), rope.controlSpheres[0].Transform.Position);
        // Handles start at one fifth and four fifths of the way to that first place. No frame has
        // run, so they still stand there although the point itself is now at (0, 0, -1).
        AssertNear(new Vector3(0, -0.8f, 0), rope.controlSpheres[1].Transform.Position);
        Assert.Same(rope.controlSphereParent!.Transform, rope.controlSpheres[0].Transform.Parent);
        Assert.Same(rope.splinePoints[0], rope.controlSpheres[0].parent);
        Assert.Same(rope.splinePoints[1], rope.controlSpheres[1].parent);
        Assert.True(rope.splinePointConstraints[1].freezeRotation);

        var c0 = rope.splinePointConstraints[0];
        var c1 = rope.splinePointConstraints[1];
        Assert.Equal([c1], c0.neighbours);
        Assert.Equal([c0], c1.neighbours);
        // The rest distance is the measured length between the two points, and both ends hold
        // their own copy of it.
        Assert.Equal(1f, c0.neighbourMaxDistances.Single(), 5);
        Assert.Equal(1f, c1.neighbourMaxDistances.Single(), 5);

        rope.AddSplinePoint();
        Assert.Equal(["0", "1", "2"], rope.splinePoints.Select(p => p.Object.Name));
        AssertNear(new Vector3(0, 0, -2), rope.splinePoints[2].LocalPosition);
        Assert.Equal(["0", "1"], Names(rope.bezierCurves));
        // Both handles of a segment carry the number of handles there were before it was added: 0
        // for the first segment, 2 for the second.
        Assert.Equal(["0", "0", "2", "2"], Names(rope.controlSpheres));
        Assert.Same(rope.splinePoints[2], rope.lastPoint);
        // The middle point lists its predecessor first, then its successor.
        Assert.Equal([c0, rope.splinePointConstraints[2]], c1.neighbours);
        Assert.Equal(2, c1.neighbourMaxDistances.Count);
    }

    /// <summary>
    /// Both points are moved off their places so that each coordinate shows its source: x is 3 from
    /// point 1 and not 0.5, y is 2 from point 0 and not 7, and z goes one unit on from -1 to -2.
    /// </summary>
    [Fact]
    public void New_points_follow_the_previous_points_x_the_first_points_y_and_step_down_z()
    {
        using var f = new RopeFixture(r => r.rigid = true);
        var rope = f.Rope;
        rope.AddSplinePoint();
        rope.splinePoints[0].LocalPosition = new Vector3(0.5f, 2f, 0f);
        rope.AddSplinePoint();
        rope.splinePoints[1].LocalPosition = new Vector3(3f, 7f, -1f);
        rope.AddSplinePoint();
        AssertNear(new Vector3(3f, 2f, -2f), rope.splinePoints[2].LocalPosition);
    }

    /// <summary>
    /// Each removal takes one point, one constraint, one segment and one handle, while each added
    /// segment brings two handles. Starting from 3 points and 4 handles, two removals leave 1 point
    /// and 2 handles.
    /// </summary>
    [Fact]
    public void Removing_the_last_point_takes_one_entry_of_each_list_and_destroys_at_the_end_of_the_frame()
    {
        using var f = new RopeFixture(r => r.physics = true).WithPoints(3);
        var rope = f.Rope;
        var removedPoint = rope.splinePoints[2];
        var removedHandle = rope.controlSpheres[3];
        var removedSegment = rope.bezierCurves[1];
        rope.RemoveLastPoint();

        Assert.Equal(2, rope.splinePoints.Count);
        Assert.Equal(2, rope.splinePointConstraints.Count);
        Assert.Single(rope.bezierCurves);
        Assert.Equal(["0", "0", "2"], Names(rope.controlSpheres));
        Assert.Same(rope.splinePoints[1], rope.lastPoint);
        // The lists shrink during the call, but the objects live until the frame ends, so other
        // code may still touch them in the same frame.
        Assert.True(removedPoint.IsAlive());
        f.Host.Step();
        Assert.False(removedPoint.IsAlive());
        Assert.False(removedHandle.IsAlive());
        Assert.False(removedSegment.IsAlive());
        // The removed point's predecessor no longer lists it.
        var c1 = rope.splinePointConstraints[1];
        // Checked only after a frame has run, when the removed point is really gone.
        Assert.Equal([rope.splinePointConstraints[0]], c1.neighbours);
        Assert.Single(c1.neighbourMaxDistances);

        // A second removal in a row: the first segment is gone, both its handles stay.
        rope.RemoveLastPoint();
        f.Host.Step(3);
        Assert.Single(rope.splinePoints);
        Assert.Empty(rope.bezierCurves);
        Assert.Equal(["0", "0"], Names(rope.controlSpheres));
        Assert.All(rope.controlSpheres, h => Assert.True(h.IsAlive()));
        Assert.Same(rope.splinePoints[0], rope.lastPoint);
        Assert.Empty(rope.splinePointConstraints[0].neighbours);

        // Growing again still appends two handles per segment.
        rope.AddSplinePoint();
        f.Host.Step(2);
        // The new handles are named 2 because two older ones are still listed. After a removal the
        // handles of segment k therefore need not sit at 2k and 2k + 1: segment 0 now starts at
        // handle 2.
        Assert.Equal(["0", "0", "2", "2"], Names(rope.controlSpheres));
        Assert.Same(rope.controlSpheres[2].Transform, rope.bezierCurves[0].startTangent);
    }

    /// <summary>
    /// Removal from an empty rope must do nothing, both before any point was made and after the
    /// last one went. The second of the two calls in a row finds an empty list even though the
    /// first point's object has not yet been destroyed.
    /// </summary>
    [Fact]
    public void Removing_from_an_empty_rope_changes_nothing_and_removing_the_last_point_leaves_no_last_point()
    {
        using var f = new RopeFixture();
        var rope = f.Rope;
        rope.RemoveLastPoint();
        Assert.Empty(rope.splinePoints);
        Assert.Null(rope.lastPoint);
        Assert.Null(rope.controlSphereParent);

        rope.AddSplinePoint();
        f.Host.Step();
        rope.RemoveLastPoint();
        rope.RemoveLastPoint();
        f.Host.Step(2);
        Assert.Empty(rope.splinePoints);
        Assert.Null(rope.lastPoint);
    }

    /// <summary>
    /// Handle 2 is the start handle of segment 1. Removing the last point takes handle 3 and that
    /// segment, so handle 2 lives on without one.
    /// </summary>
    [Fact]
    public void A_handle_left_behind_by_a_removed_segment_never_reaches_it()
    {
        using var f = new RopeFixture(r => { r.rigid = true; r.physics = true; }).WithPoints(3);
        var rope = f.Rope;
        var orphan = rope.controlSpheres[2];
        var removedSegment = rope.bezierCurves[1];
        var keptEnd = Curves.At(new Vector3(9, 9, 9));
        // A mark: had the handle reported to the dead segment, its own transform would have
        // replaced this one.
        removedSegment.startTangent = keptEnd;
        rope.RemoveLastPoint();
        f.Host.Step();
        // Moved by hand in rigid mode, the orphan reports every frame; nothing throws and the dead segment is left alone.
        orphan.Transform.Position += new Vector3(0, 1, 0);
        f.Host.Step(3);
        Assert.Same(keptEnd, removedSegment.startTangent);
        Assert.True(rope.bezierCurves[0].IsAlive());
    }

    /// <summary>
    /// The segment's end is swapped for a foreign transform. A frame with the handle at rest must
    /// leave the swap alone, and only a frame after a move may put the handle back.
    /// </summary>
    [Fact]
    public void A_moved_handle_reports_itself_to_its_segment_only_in_rigid_mode()
    {
        using var f = new RopeFixture(r => r.rigid = true).WithPoints(2);
        var rope = f.Rope;
        var segment = rope.bezierCurves[0];
        var replacement = Curves.At(new Vector3(5, 5, 5));
        segment.endTangent = replacement;
        var handle = rope.controlSpheres[1];
        f.Host.Step();
        Assert.Same(replacement, segment.endTangent);

        handle.Transform.Position += new Vector3(0, 0.5f, 0);
        f.Host.Step();
        Assert.Same(handle.Transform, segment.endTangent);
    }

    /// <summary>
    /// The distance is smoothness cut off at 1, so 3 gives 1. With 0.25, segment 0 from z = 0 to z
    /// = -1 has its handles at -0.25 and -0.75; with 1, each handle lies on the other end's point.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Outside_rigid_mode_the_handles_lie_smoothness_from_their_points_at_most_one_unit(float smoothness, float distance)
    {
        using var f = new RopeFixture(r => r.smoothness = smoothness).WithPoints(3);
        f.Host.Step();
        var rope = f.Rope;
        for (int k = 0; k < 2; k++)
        {
            var segment = rope.bezierCurves[k];
            var s = segment.startPoint!.Position;
            var e = segment.endPoint!.Position;
            // Every point faces the chain's start (+z here); handles lean into their own segment.
            AssertNear(s + new Vector3(0, 0, -distance), segment.startTangent!.Position);
            AssertNear(e + new Vector3(0, 0, distance), segment.endTangent!.Position);
        }
        AssertNear(Vector3.UnitZ, rope.splinePoints[0].Forward);
        AssertNear(Vector3.UnitZ, rope.splinePoints[2].Forward);
    }

    /// <summary>
    /// Point 1 at (1, 0, -1) looks towards the origin, along (-1, 0, 1). Point 2 would have to turn
    /// towards (1, 0, 1), but its frozen rotation keeps it on +z.
    /// </summary>
    [Fact]
    public void Points_turn_to_face_their_predecessor_unless_their_rotation_is_frozen()
    {
        using var f = new RopeFixture().WithPoints(3);
        var rope = f.Rope;
        rope.splinePoints[1].Position = new Vector3(1, 0, -1);
        rope.splinePointConstraints[2].freezeRotation = true;
        f.Host.Step();
        AssertNear(Vector3.Normalize(new Vector3(-1, 0, 1)), rope.splinePoints[1].Forward);
        // The first point has no predecessor and takes the direction of the point after it.
        AssertNear(Vector3.Normalize(new Vector3(-1, 0, 1)), rope.splinePoints[0].Forward);
        AssertNear(Vector3.UnitZ, rope.splinePoints[2].Forward);
    }

    /// <summary>
    /// A rebuild needs at least two points and either a rope that is not rigid or updateMesh. The
    /// two flags do not matter for a flexible rope, nor for a single point.
    /// </summary>
    [Theory]
    [InlineData(false, true, 2, true)]
    [InlineData(false, false, 2, true)]
    [InlineData(true, true, 2, true)]
    [InlineData(true, false, 2, false)]
    [InlineData(false, true, 1, false)]
    public void When_the_mesh_is_rebuilt(bool rigid, bool updateMesh, int points, bool rebuilt)
    {
        using var f = new RopeFixture(r => { r.rigid = rigid; r.updateMesh = updateMesh; }).WithPoints(points);
        var filter = f.Rope.GetComponent<MeshFilter>()!;
        // A foreign mesh is put in the filter as a mark: a rebuild replaces it with the rope's own
        // tube, and without one it stays.
        var previous = new Mesh("Previous");
        filter.Mesh = previous;
        f.Host.Step();
        if (rebuilt)
        {
            Assert.Same(f.Rope.TubeMesh, filter.Mesh);
            Assert.Equal(252, filter.Mesh!.VertexCount);
        }
        else
        {
            Assert.Same(previous, filter.Mesh);
        }
    }

    /// <summary>
    /// The rope runs along z, so the length of a vertex's x and y is its distance from the axis.
    /// With ten vertices to a ring, index 30 is the first of ring 3.
    /// </summary>
    [Fact]
    public void The_mesh_follows_radius_and_the_material_gets_the_tiling_each_frame()
    {
        var material = new Material("Rope");
        using var f = new RopeFixture(r => r.material = material).WithPoints(3);
        var rope = f.Rope;
        f.Host.Step();
        var mesh = rope.TubeMesh!;
        var vertices = mesh.Vertices;
        Assert.Same(material, rope.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(new Vector2(1, 3), material.MainTextureScale);
        // The rope's own marker is sized at nine tenths of the radius of 0.3.
        Assert.Equal(0.27f, rope.GetComponent<ShowSphereInEditor>()!.size, 5);
        // Ring 3 of the straight rope is at full radius.
        Assert.Equal(0.3f, new Vector2(mesh.Vertices[30].X, mesh.Vertices[30].Y).Length(), 4);

        rope.radius = 0.5f;
        rope.textureTilingY = 7f;
        f.Host.Step();
        // Same mesh and same vertex array: a rebuild overwrites them in place, which keeps it from
        // allocating each frame.
        Assert.Same(mesh, rope.TubeMesh);
        Assert.Same(vertices, mesh.Vertices);
        Assert.Equal(0.5f, new Vector2(mesh.Vertices[30].X, mesh.Vertices[30].Y).Length(), 4);
        Assert.Equal(new Vector2(1, 7), material.MainTextureScale);
    }

    /// <summary>
    /// The points are children of the rope object and move with it. The tube is drawn under the
    /// same transform, so world coordinates in its vertices would apply the move twice.
    /// </summary>
    [Fact]
    public void Moving_the_rope_object_moves_its_points_and_the_tube_stays_on_them()
    {
        using var f = new RopeFixture().WithPoints(3);
        var rope = f.Rope;
        rope.Transform.Position = new Vector3(4, 1, 2);
        f.Host.Step();
        AssertNear(new Vector3(4, 1, 0), rope.splinePoints[2].Position);
        var mesh = rope.TubeMesh!;
        // Tube vertices are relative to the rope object: the end cap centre is the last point's local place.
        AssertNear(new Vector3(0, 0, -2), mesh.Vertices[250]);
        // The last vertex is the centre of the start cap, at the first point.
        AssertNear(Vector3.Zero, mesh.Vertices[251]);
    }

    /// <summary>
    /// Points and handles in one place give directions of zero length, which turn into NaN when
    /// normalised without a check. Rigid mode matters here, since otherwise the frame would move
    /// the handles away from the points again.
    /// </summary>
    [Fact]
    public void A_rope_with_coincident_points_builds_a_tube_without_nan()
    {
        using var f = new RopeFixture(r => r.rigid = true).WithPoints(3);
        var rope = f.Rope;
        foreach (var p in rope.splinePoints) p.Position = Vector3.Zero;
        foreach (var h in rope.controlSpheres) h.Transform.Position = Vector3.Zero;
        f.Host.Step();
        Assert.All(rope.TubeMesh!.Vertices, v => Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z)));
    }

    /// <summary>
    /// No frame is stepped after the call, so everything must be dead on return. Extra objects in
    /// slask go too, while the holders stay for later use.
    /// </summary>
    [Fact]
    public void RemoveAllPoints_destroys_everything_at_once_and_empties_the_mesh()
    {
        using var f = new RopeFixture().WithPoints(3);
        var rope = f.Rope;
        f.Host.Step();
        var extra = new SceneObject("Extra");
        rope.slask.Add(extra);
        var point = rope.splinePoints[1];
        var handle = rope.controlSpheres[0];
        var segment = rope.bezierCurves[0];
        var holder = rope.controlSphereParent;
        var last = rope.lastPoint;

        rope.RemoveAllPoints();
        Assert.False(point.IsAlive());
        Assert.False(handle.IsAlive());
        Assert.False(segment.IsAlive());
        Assert.False(extra.IsAlive());
        Assert.Empty(rope.splinePoints);
        Assert.Empty(rope.controlSpheres);
        Assert.Empty(rope.bezierCurves);
        Assert.Empty(rope.splinePointConstraints);
        Assert.Empty(rope.slask);
        // The mesh object stays in the filter and is only emptied.
        Assert.Equal(0, rope.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
        Assert.True(holder.IsAlive());
        // The reference is left as it was, unlike in RemoveLastPoint, which clears it when it
        // takes the only point.
        Assert.Same(last, rope.lastPoint);
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Text == RopeParent.DeleteErrorText);
    }

    /// <summary>
    /// Handles are destroyed before segments, so a dead handle ends the work before any segment is
    /// reached: the error is logged and segment 0 survives. The lists are emptied whether or not
    /// the destruction got through.
    /// </summary>
    [Fact]
    public void RemoveAllPoints_stops_at_an_entry_destroyed_elsewhere_and_empties_the_lists_all_the_same()
    {
        using var f = new RopeFixture().WithPoints(3);
        var rope = f.Rope;
        rope.controlSpheres[1].Owner.DestroyNow();
        var segment = rope.bezierCurves[0];
        rope.RemoveAllPoints();
        Assert.Contains(f.World.Log.Lines, l => l.Text == RopeParent.DeleteErrorText);
        Assert.True(segment.IsAlive());
        Assert.Empty(rope.controlSpheres);
        Assert.Empty(rope.bezierCurves);
    }

    [Fact]
    public void ShowPosition_makes_a_white_marker_at_the_place()
    {
        using var f = new RopeFixture();
        var marker = f.Rope.ShowPosition(new Vector3(1, 2, 3));
        Assert.Equal("Hej", marker.Name);
        Assert.Null(marker.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), marker.Transform.Position);
        var show = marker.GetComponent<ShowSphereInEditor>()!;
        Assert.Equal(Color.White, show.color);
        Assert.Equal(0.1f, show.size);
    }

    /// <summary>
    /// The copy's references must lead to its own children. If its lists still held the source's
    /// points, moving the copy would leave them at the origin; if the mesh were shared, both ropes
    /// would write their tubes into it.
    /// </summary>
    [Fact]
    public void A_copied_rope_moves_its_own_points_and_builds_its_own_tube()
    {
        using var f = new RopeFixture().WithPoints(3);
        var source = f.Rope;
        f.Host.Step();
        var copy = source.Owner.Instantiate().GetComponent<RopeParent>()!;
        copy.Transform.Position = new Vector3(10, 0, 0);
        f.Host.Step(2);
        Assert.All(copy.splinePoints, p => Assert.Same(copy.Transform, p.Parent));
        Assert.All(copy.bezierCurves, c => Assert.True(c.startPoint!.IsChildOf(copy.Transform)));
        Assert.NotSame(source.TubeMesh, copy.TubeMesh);
        // The source's tube still starts at its own origin.
        AssertNear(Vector3.Zero, source.TubeMesh!.Vertices[251]);
        AssertNear(new Vector3(10, 0, 0), copy.splinePoints[0].Position);
    }

    /// <summary>
    /// Both segments get the same mark, but only the copy's handle moves. Only the copy's mark may
    /// be replaced; a handle still tied to the source would change the wrong segment.
    /// </summary>
    [Fact]
    public void A_copied_rigid_ropes_handles_report_to_its_own_segments()
    {
        using var f = new RopeFixture(r => r.rigid = true).WithPoints(2);
        var source = f.Rope;
        var copy = source.Owner.Instantiate().GetComponent<RopeParent>()!;
        // Gives the copy's handles a first frame before the move, so that the move is seen as a
        // change.
        f.Host.Step();
        var mark = Curves.At(new Vector3(7, 7, 7));
        source.bezierCurves[0].endTangent = mark;
        copy.bezierCurves[0].endTangent = mark;
        copy.controlSpheres[1].Transform.Position += new Vector3(0, 1, 0);
        f.Host.Step();
        Assert.Same(copy.controlSpheres[1].Transform, copy.bezierCurves[0].endTangent);
        Assert.Same(mark, source.bezierCurves[0].endTangent);
    }
}
