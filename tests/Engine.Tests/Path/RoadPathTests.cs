/*
 * Checks RoadPath, a curve through control points that is queried by distance along it, and the
 * mesh and texture RoadMesh makes for it. Road puts a RoadPath on a new object in the host's world
 * and feeds it one of the shared point sets: Straight gives exact figures, Hairpin has two legs
 * close together, and Hilly has bends and slopes. SetControlPoints must succeed before a road can
 * be queried. Distances passed to PointAtDistance wrap round, while ClosestDistance clamps to the
 * ends.
 */
using System;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Path;

public sealed class RoadPathTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets a fresh world, and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.WithScene(_ => { });

    public void Dispose() => host.Dispose();

    private static readonly Vector3[] Straight = [new(0, 0, 0), new(0, 0, 100)];
    // Out along +z, round a bend, back along −z twenty units to the side.
    private static readonly Vector3[] Hairpin = [new(0, 0, 0), new(0, 0, 60), new(10, 0, 75), new(20, 0, 60), new(20, 0, 0)];
    private static readonly Vector3[] Hilly = [new(0, 0, 0), new(3, 2, 40), new(-4, 6, 80), new(0, 1, 130), new(5, 0, 170)];

    private static RoadPath Road(Vector3[] points, string name = "Main Road", float spacing = 0.25f)
    {
        var road = new SceneObject(name).AddComponent<RoadPath>();
        road.SetControlPoints(points, spacing);
        return road;
    }

    private static void Close(Vector3 expected, Vector3 actual, float tol)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(25f, 25f)]
    [InlineData(100f, 0f)]
    [InlineData(130f, 30f)]
    [InlineData(-10f, 90f)]
    [InlineData(-230f, 70f)]
    [InlineData(0f, 0f)]
    public void Distances_wrap_past_the_end_and_below_the_start(float distance, float expectedZ)
    {
        var road = Road(Straight);
        Assert.Equal(100f, road.Length, 3);
        Close(new Vector3(0, 0, expectedZ), road.PointAtDistance(distance), 1e-3f);
        // Wrapped values run from 0 up to but not including the length: 100 becomes 0, and -230
        // becomes -230 + 300 = 70.
        Assert.Equal(expectedZ, road.Wrap(distance), 3);
    }

    [Fact]
    public void The_curve_runs_through_every_control_point_and_is_sampled_evenly()
    {
        var road = Road(Hilly);
        foreach (var p in Hilly)
        {
            float d = road.ClosestDistance(p);
            // The last control point lies at the full length, which would wrap to the start of the
            // road; stopping just short keeps the query at the end.
            Close(p, road.PointAtDistance(Math.Min(d, road.Length - 1e-4f)), 0.02f);
        }
        // Equal steps of distance are equal steps along the curve.
        float step = road.Length / 200f;
        // The last pair ends at 199 steps of 200, so no gap spans the jump from the road's end to
        // its start.
        for (int i = 0; i < 199; i++)
        {
            float gap = Vector3.Distance(road.PointAtDistance(i * step), road.PointAtDistance((i + 1) * step));
            // The straight gap cannot be longer than the stretch of curve it spans, so the upper
            // limit only allows for rounding. Bends make it shorter, here by up to 3%.
            Assert.InRange(gap, step * 0.97f, step * 1.001f);
        }
    }

    [Theory]
    [InlineData(3f, 0f, 40f, 40f)]
    [InlineData(-4f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 140f, 100f)]
    [InlineData(0f, 0f, -20f, 0f)]
    public void Closest_distance_projects_onto_the_road_and_clamps_to_its_ends(float x, float y, float z, float expected)
    {
        var road = Road(Straight);
        Assert.Equal(expected, road.ClosestDistance(new Vector3(x, y, z)), 2);
        // A hint 3 units off must not change the answer, even at the far end, where it is 103 on a
        // road of 100.
        Assert.Equal(expected, road.ClosestDistance(new Vector3(x, y, z), expected + 3f), 2);
    }

    [Fact]
    public void A_hint_on_the_wrong_leg_falls_back_to_the_whole_road()
    {
        var road = Road(Hairpin);
        var onReturnLeg = new Vector3(21f, 0f, 30f);
        float whole = road.ClosestDistance(onReturnLeg);
        Assert.True(whole > road.Length / 2, "the return leg lies in the second half");
        // Hinted at the same z on the outward leg, 21 units away: the local answer is rejected.
        float hinted = road.ClosestDistance(onReturnLeg, 30f);
        Assert.Equal(whole, hinted, 2);
        // A good hint finds the same answer as the whole search.
        Assert.Equal(whole, road.ClosestDistance(onReturnLeg, whole - 2f), 2);
        // No point of the road, stepped finely, is nearer than the answer.
        float best = Vector3.Distance(onReturnLeg, road.PointAtDistance(whole));
        // The point is 1 unit from the line x = 20; the range leaves 0.6 either way for the curve
        // to stray from that line between control points.
        Assert.InRange(best, 0.4f, 1.6f);
        for (float d = 0f; d < road.Length; d += 0.05f)
            Assert.True(Vector3.Distance(onReturnLeg, road.PointAtDistance(d)) >= best - 1e-3f, $"distance {d} is nearer");
    }

    [Fact]
    public void Rotation_follows_the_road_with_pitch_on_slopes_and_no_roll()
    {
        var sideways = Road([new(0, 0, 0), new(50, 0, 0)]);
        var e = MathX.ToEuler(sideways.RotationAtDistance(10f));
        // Heading along +x is a yaw of 90 degrees.
        Assert.Equal(90f, e.Y, 2);
        Assert.Equal(0f, e.X, 2);

        var uphill = Road([new(0, 0, 0), new(0, 10, 10)]);
        e = MathX.ToEuler(uphill.RotationAtDistance(5f));
        // The climb is 10 up for 10 forward, a pitch of -45 degrees, read back as 360 - 45 = 315.
        Assert.Equal(315f, e.X, 1); // nose up is a negative pitch
        Assert.Equal(0f, e.Y, 1);
        Assert.Equal(0f, e.Z, 1);
        Close(Vector3.Normalize(new Vector3(0, 1, 1)), uphill.DirectionAtDistance(5f), 1e-3f);
    }

    /// <summary>
    /// Pairs a bad point set with the part of the message that must name its fault. Point numbers
    /// in the messages count from 0, so "1 and 2" are the second and third points.
    /// </summary>
    public static TheoryData<Vector3[], string> BadRoads => new()
    {
        { [], "at least 2 control points, got 0" },
        { [new(1, 2, 3)], "at least 2 control points, got 1" },
        { [new(0, 0, 0), new(0, 0, 10), new(0, 0, 10), new(0, 0, 20)], "control points 1 and 2 coincide at (0, 0, 10)" },
        { [new(0, 0, 0), new(float.NaN, 0, 10)], "control point 1 is not a finite position" },
    };

    [Theory]
    [MemberData(nameof(BadRoads))]
    public void Bad_control_points_are_refused_with_the_roads_name(Vector3[] points, string problem)
    {
        var road = new SceneObject("Canyon Road").AddComponent<RoadPath>();
        var e = Assert.Throws<ArgumentException>(() => road.SetControlPoints(points));
        Assert.Contains("Road \"Canyon Road\"", e.Message);
        Assert.Contains(problem, e.Message);
        // A refused set leaves the road unbuilt, and a query then throws instead of returning some
        // default position.
        Assert.False(road.IsBuilt);
        Assert.Throws<InvalidOperationException>(() => road.PointAtDistance(1f));
    }

    [Fact]
    public void Queries_with_non_finite_distances_stay_on_the_road()
    {
        var road = Road(Straight);
        // NaN and infinity cannot be wrapped, so they give the start of the road. The small
        // negative distance is finite and wraps to 99.99.
        Close(Vector3.Zero, road.PointAtDistance(float.NaN), 1e-4f);
        Close(Vector3.Zero, road.PointAtDistance(float.PositiveInfinity), 1e-4f);
        Close(new Vector3(0, 0, 99.99f), road.PointAtDistance(-0.01f), 1e-3f);
    }

    [Fact]
    public void The_surface_mesh_spans_the_road_with_raised_edges_facing_out()
    {
        var road = Road(Hilly);
        var style = new RoadMeshStyle { HalfWidth = 5f, CurbWidth = 0.5f, CurbHeight = 0.2f };
        var mesh = RoadMesh.Build(road, style);
        Assert.True(mesh.VertexCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        // Every triangle faces the way its vertices' normals say (front faces wind clockwise).
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // With clockwise front faces, the cross product of the two edges taken in index order
            // points out of the front, so its dot product with the normal must be positive.
            // Reversing an index order flips the sign.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0f, $"triangle {i / 3} faces away from its normal");
        }
        // The mesh reaches 5.5 units to either side of the road and its edges stand 0.2 above it.
        float maxY = float.MinValue;
        foreach (var p in v) maxY = MathF.Max(maxY, p.Y);
        // Hilly's highest control point is at 6, and the curb adds 0.2.
        Assert.Equal(6.2f, maxY, 1);
        var b = mesh.Bounds;
        // The largest x among the control points is 5, at the road's end; half the width plus the
        // curb adds 5.5. The slack covers an edge that does not point exactly along x.
        Assert.InRange(b.Max.X, 5f + 5.5f - 0.5f, 5f + 5.5f + 1f);

        var tex = RoadMesh.Texture(style);
        // The lane mark runs down the middle column and is dashed along the height: low rows show
        // the line, rows near the top plain asphalt.
        Assert.Equal(style.Line, tex.GetPixel(tex.Width / 2, 2)); // lane mark in the dash
        Assert.Equal(style.Asphalt, tex.GetPixel(tex.Width / 2, tex.Height - 2)); // the gap
    }
}
