/*
 * Pins down the geometry MeshUtilities builds from a chain of bezier segments: sampling by length,
 * ring placement and taper, index and texture layout, and rebuilding into an existing mesh. Each
 * test opens an empty host, makes segments with Curves and compares the mesh with worked values, a
 * fresh build or the sampling helpers. Vertices run ring by ring, followed by the end cap's centre
 * and then the start cap's. Several tests feed in degenerate curves, where a division by zero
 * length would spread NaN through the mesh.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Rope;
using Xunit;

namespace Game.Tests.Rope;

public class TubeMeshTests
{
    /// <summary>
    /// Full tube radius; the taper scales it down towards the ends.
    /// </summary>
    private const float R0 = 0.3f;

    /// <summary>
    /// Opened first in each test, before Curves creates its scene objects.
    /// </summary>
    private static HeadlessHost Empty() => HeadlessHost.WithScene(_ => { });

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void An_empty_chain_gives_an_empty_mesh_and_the_zero_sample()
    {
        // With no segments there are no cap centres either, so the count is 0 and not 2.
        using var host = Empty();
        var mesh = MeshUtilities.CreateTubeMesh([], Vector3.Zero, 25, 10, R0);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Empty(mesh.Triangles);
        Assert.Equal((Vector3.Zero, Vector3.Zero), MeshUtilities.GetPointOnCurve([], 0.5f));
    }

    [Fact]
    public void A_straight_segment_is_one_long_and_its_rings_sit_on_the_line()
    {
        using var host = Empty();
        // A parent away from the origin shows that vertices come out relative to it: the segment
        // starts at (2, 1, 0), yet ring 0 is expected round (0, 0, 0).
        var parent = new Vector3(2, 1, 0);
        var segment = Curves.Straight(parent, parent + new Vector3(0, 0, -1));
        Assert.Equal(1f, segment.GetApproximationOfLength(5), 5);
        Assert.Equal(0f, segment.GetApproximationOfLength(0));

        var mesh = MeshUtilities.CreateTubeMesh([segment], parent, 25, 10, R0);
        // 25 rings of 10 and two cap centres make 252. The indices are 24 strips of 10 quads at 6
        // each, 1440, and two caps of 10 triangles at 3 each, 60.
        Assert.Equal(252, mesh.VertexCount);
        Assert.Equal(1500, mesh.Triangles.Length);
        var v = mesh.Vertices;
        for (int j = 0; j < 25; j++)
        {
            var centre = Vector3.Zero;
            // Spokes in equal steps cancel out, so the mean of a ring's vertices is its centre.
            for (int k = 0; k < 10; k++) centre += v[j * 10 + k] / 10f;
            Assert.Equal(0f, centre.X, 5);
            Assert.Equal(0f, centre.Y, 5);
            for (int k = 0; k < 10; k++) Assert.Equal(centre.Z, v[j * 10 + k].Z, 5);
        }
        Assert.Equal(0f, v[0].Z, 5);
        // The last ring has radius 0, so its ten vertices (240 to 249) fall on the end point,
        // together with the end cap's centre at 250. Vertex 251 is the start cap's centre.
        for (int k = 0; k < 10; k++) AssertNear(new Vector3(0, 0, -1), v[240 + k]);
        AssertNear(new Vector3(0, 0, -1), v[250]);
        AssertNear(Vector3.Zero, v[251]);
        Assert.All(v, p => Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z)));
    }

    /// <summary>
    /// With c = ring / 24 the shares fit the smallest of 1, 0.8 + 2c and 2(1 - c). Ring 1 gives 0.8
    /// + 2/24 = 0.8833, ring 3 would give 1.05 and is held at 1, and ring 18 gives 2 · 0.25 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0.8f)]
    [InlineData(1, 0.8833333f)]
    [InlineData(2, 0.9666667f)]
    [InlineData(3, 1f)]
    [InlineData(7, 1f)]
    [InlineData(11, 1f)]
    [InlineData(12, 1f)]
    [InlineData(18, 0.5f)]
    [InlineData(21, 0.25f)]
    [InlineData(24, 0f)]
    public void Ring_radii_taper_at_both_ends(int ring, float share)
    {
        using var host = Empty();
        var mesh = MeshUtilities.CreateTubeMesh([Curves.Straight(Vector3.Zero, new Vector3(0, 0, -1))], Vector3.Zero, 25, 10, R0);
        for (int k = 0; k < 10; k++)
        {
            var p = mesh.Vertices[ring * 10 + k];
            // The tube runs along z, so distance from the axis is the length of x and y alone.
            Assert.Equal(share * R0, new Vector2(p.X, p.Y).Length(), 4);
        }
    }

    [Fact]
    public void Ring_points_go_round_the_tangent_in_equal_steps()
    {
        using var host = Empty();
        // Tangent +z: the spoke is (-1, 1, 0) normalised, turned by 90° steps about +z (x towards y).
        var ring = MeshUtilities.GetPointsInCircle(new Vector3(0, 0, 5), new Vector3(0, 0, 1), 2f, 4);
        // h is about 1.4142, which puts each corner at the full radius: √(h² + h²) = 2.
        float h = 2f / MathF.Sqrt(2f);
        AssertNear(new Vector3(-h, h, 5), ring[0]);
        AssertNear(new Vector3(-h, -h, 5), ring[1]);
        AssertNear(new Vector3(h, -h, 5), ring[2]);
        AssertNear(new Vector3(h, h, 5), ring[3]);
    }

    /// <summary>
    /// The spoke matches the cross product of the tangent with (1, 1, 1), as (0, 0, 1) gives (-1,
    /// 1, 0). For tangents along that diagonal, or zero, the product vanishes and there is nothing
    /// to normalise, so the points must equal the centre exactly.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-2f, -2f, -2f)]
    [InlineData(0f, 0f, 0f)]
    public void A_tangent_without_a_cross_direction_collapses_the_ring(float x, float y, float z)
    {
        using var host = Empty();
        var centre = new Vector3(1, 2, 3);
        Assert.All(MeshUtilities.GetPointsInCircle(centre, new Vector3(x, y, z), 0.5f, 6), p => Assert.Equal(centre, p));
    }

    [Fact]
    public void The_chain_is_sampled_from_the_first_start_to_the_exact_last_end()
    {
        using var host = Empty();
        // a ends where b starts, at (3, 1, 0). The two differ in length, so the joint isn't at
        // 0.5.
        var a = Curves.Segment(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 1, 0), new Vector3(3, 1, 0));
        var b = Curves.Segment(new Vector3(3, 1, 0), new Vector3(4, 1, 0), new Vector3(5, 3, 0), new Vector3(5, 4, 1));
        List<BezierCurve> chain = [a, b];
        var (start, startTangent) = MeshUtilities.GetPointOnCurve(chain, 0f);
        Assert.Equal(Vector3.Zero, start);
        AssertNear(Vector3.UnitX, startTangent);
        var (end, endTangent) = MeshUtilities.GetPointOnCurve(chain, 1f);
        Assert.Equal(new Vector3(5, 4, 1), end);
        // The end tangent follows the last handle to the end point: (5, 4, 1) - (5, 3, 0) = (0, 1,
        // 1).
        AssertNear(Vector3.Normalize(new Vector3(0, 1, 1)), endTangent);

        // The boundary between the segments takes the first at u = 1.
        float la = a.GetApproximationOfLength(5), lb = b.GetApproximationOfLength(5);
        // The chain parameter is a share of the summed approximate lengths, each taken with 5
        // steps as here. Another step count would move the joint away from this value.
        var (joint, _) = MeshUtilities.GetPointOnCurve(chain, la / (la + lb));
        AssertNear(new Vector3(3, 1, 0), joint, 1e-4f);

        var samples = MeshUtilities.GetPointsOnCurve(chain, 5);
        Assert.Equal(5, samples.Length);
        Assert.Equal(start, samples[0].position);
        Assert.Equal(end, samples[^1].position);
    }

    [Fact]
    public void Where_the_derivative_vanishes_the_tangent_is_zero_and_the_tube_has_no_nan()
    {
        using var host = Empty();
        var p = new Vector3(1, 1, 1);
        // Four equal control points make the derivative zero along the whole segment.
        var dot = Curves.Segment(p, p, p, p);
        Assert.Equal(Vector3.Zero, dot.GetTangent(0.5f));
        Assert.Equal(0f, dot.GetApproximationOfLength(5), 5);

        // Two such segments give a total length of 0, so the share of length can't be found by
        // plain division.
        var mesh = MeshUtilities.CreateTubeMesh([dot, dot], Vector3.Zero, 25, 10, R0);
        Assert.All(mesh.Vertices, v => AssertNear(p, v));
        Assert.All(mesh.Normals, n => Assert.False(float.IsNaN(n.X) || float.IsNaN(n.Y) || float.IsNaN(n.Z)));

        // A zero-length segment between two real ones.
        var chain = new List<BezierCurve>
        {
            Curves.Straight(Vector3.Zero, p),
            Curves.Segment(p, p, p, p),
            Curves.Straight(p, new Vector3(3, 1, 1)),
        };
        // The first segment runs along (1, 1, 1), so its rings collapse too; the chain mixes
        // collapsed rings, a zero-length stretch and proper rings.
        var tube = MeshUtilities.CreateTubeMesh(chain, Vector3.Zero, 25, 10, R0);
        Assert.All(tube.Vertices, v => Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z)));
    }

    [Fact]
    public void Index_and_texture_layout_of_a_small_tube()
    {
        using var host = Empty();
        // 3 rings of 4 put ring vertices at 0 to 11, the end centre at 12 and the start centre at
        // 13.
        var mesh = MeshUtilities.CreateTubeMesh([Curves.Straight(Vector3.Zero, new Vector3(0, 0, 2))], Vector3.Zero, 3, 4, 1f);
        int[] expected =
        [
            0, 1, 5, 0, 5, 4, 1, 2, 6, 1, 6, 5, 2, 3, 7, 2, 7, 6, 3, 0, 4, 3, 4, 7,
            4, 5, 9, 4, 9, 8, 5, 6, 10, 5, 10, 9, 6, 7, 11, 6, 11, 10, 7, 4, 8, 7, 8, 11,
            10, 11, 12, 9, 10, 12, 8, 9, 12, 11, 8, 12,
            1, 0, 13, 2, 1, 13, 3, 2, 13, 0, 3, 13,
        ];
        // The quad at vertex a is (a, a+1, a+5) and (a, a+5, a+4), and the last one in a ring
        // wraps, as in 3, 0, 4. The caps wind in opposite directions, so that they face opposite
        // ways. Order counts, because the arrays are compared element by element.
        Assert.Equal(expected, mesh.Triangles);
        Assert.Equal(14, mesh.VertexCount);
        // u is k / 4 and stops at 0.75, since no seam vertex is added at 1; v runs from 0 to 1
        // over the rings.
        for (int j = 0; j < 3; j++)
            for (int k = 0; k < 4; k++)
                Assert.Equal(new Vector2(k / 4f, j / 2f), mesh.UV[j * 4 + k]);
        Assert.Equal(Vector2.Zero, mesh.UV[12]);
        Assert.Equal(Vector2.Zero, mesh.UV[13]);
        Assert.Equal(14, mesh.Normals.Length);
        Assert.Equal(14, mesh.Tangents.Length);
    }

    /// <summary>
    /// The least accepted are two rings and three vertices per ring. Rings are spaced by j / (rings
    /// - 1), which has no meaning for a single ring.
    /// </summary>
    [Theory]
    [InlineData(1, 10, "numSegments")]
    [InlineData(0, 10, "numSegments")]
    [InlineData(25, 2, "numVerticesPerSegment")]
    public void Too_few_rings_or_ring_vertices_are_refused_at_the_call(int rings, int perRing, string argument)
    {
        using var host = Empty();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() =>
            MeshUtilities.CreateTubeMesh([Curves.Straight(Vector3.Zero, Vector3.UnitZ)], Vector3.Zero, rings, perRing, R0));
        Assert.Equal(argument, e.ParamName);
    }

    [Fact]
    public void A_rebuild_of_the_same_size_writes_into_the_same_arrays_and_matches_a_fresh_build()
    {
        using var host = Empty();
        // Kept as a variable so that the chain's end can be moved between the two builds.
        var end = Curves.At(new Vector3(0, 0, -3));
        var a = Curves.Straight(Vector3.Zero, new Vector3(0, 0, -1.5f));
        // The constructor takes start, end, start handle, end handle. Sharing a's end point keeps
        // the chain joined.
        var b = new BezierCurve(a.endPoint!, end, Curves.At(new Vector3(1, 0, -2)), Curves.At(new Vector3(1, 1, -2.5f)));
        new SceneObject("B").AddComponent(b);
        List<BezierCurve> chain = [a, b];
        var mesh = MeshUtilities.CreateTubeMesh(chain, Vector3.Zero, 25, 10, R0);
        var vertices = mesh.Vertices;
        int layout = mesh.LayoutVersion, version = mesh.Version;

        end.Position = new Vector3(2, -1, -4);
        MeshUtilities.CreateTubeMesh(chain, Vector3.Zero, 25, 10, R0, mesh);
        Assert.Same(vertices, mesh.Vertices);
        // Moving the chain changes Version but not LayoutVersion, and the vertex array stays the
        // same object.
        Assert.Equal(layout, mesh.LayoutVersion);
        Assert.NotEqual(version, mesh.Version);

        // Every ring sits where sampling the chain afresh puts it.
        var fresh = MeshUtilities.CreateTubeMesh(chain, Vector3.Zero, 25, 10, R0);
        // Compared without tolerance: reusing the arrays must not change a single value.
        Assert.Equal(fresh.Vertices, mesh.Vertices);
        Assert.Equal(fresh.Normals, mesh.Normals);
        Assert.Equal(fresh.Tangents, mesh.Tangents);
        for (int j = 0; j < 25; j++)
        {
            var (centre, tangent) = MeshUtilities.GetPointOnCurve(chain, j / 24f);
            // The chain is built with a zero parent, so ring points and mesh vertices can be
            // compared directly.
            var ring = MeshUtilities.GetPointsInCircle(centre, tangent, MeshUtilities.RingRadius(R0, j / 24f), 10);
            for (int k = 0; k < 10; k++) AssertNear(ring[k], mesh.Vertices[j * 10 + k]);
        }
    }

    [Fact]
    public void A_rebuild_after_the_mesh_was_edited_writes_its_triangles_and_texture_coordinates_again()
    {
        using var host = Empty();
        List<BezierCurve> chain = [Curves.Segment(Vector3.Zero, new Vector3(0, 0, -1), new Vector3(1, 0, -2), new Vector3(1, 1, -3))];
        var fresh = MeshUtilities.CreateTubeMesh(chain, Vector3.Zero, 25, 10, R0);
        var mesh = MeshUtilities.CreateTubeMesh(chain, Vector3.Zero, 25, 10, R0);

        // Through the setters, then in place and marked, then with other counts and back.
        mesh.SetTriangles(new int[mesh.Triangles.Length]);
        mesh.SetUVs(new Vector2[mesh.VertexCount]);
        MeshUtilities.CreateTubeMesh(chain, Vector3.Zero, 25, 10, R0, mesh);
        Assert.Equal(fresh.Triangles, mesh.Triangles);
        Assert.Equal(fresh.UV, mesh.UV);

        Array.Reverse(mesh.Triangles);
        mesh.UV[3] = new Vector2(7, 7);
        // Edits inside the arrays bypass the setters, so the mesh is told of them here before the
        // rebuild.
        mesh.MarkChanged();
        MeshUtilities.CreateTubeMesh(chain, Vector3.Zero, 25, 10, R0, mesh);
        Assert.Equal(fresh.Triangles, mesh.Triangles);
        Assert.Equal(fresh.UV, mesh.UV);

        // 10 rings of 25 also come to 252 vertices and 1500 indices, the same sizes as 25 of 10,
        // yet the triangles differ. A rebuild that went by array lengths alone would keep the
        // wrong ones.
        MeshUtilities.CreateTubeMesh(chain, Vector3.Zero, 10, 25, R0, mesh);
        Assert.Equal(MeshUtilities.CreateTubeMesh(chain, Vector3.Zero, 10, 25, R0).Triangles, mesh.Triangles);
        MeshUtilities.CreateTubeMesh(chain, Vector3.Zero, 25, 10, R0, mesh);
        Assert.Equal(fresh.Triangles, mesh.Triangles);
        Assert.Equal(fresh.UV, mesh.UV);
        Assert.Equal(fresh.Normals, mesh.Normals);
        Assert.Equal(fresh.Tangents, mesh.Tangents);
    }

    [Fact]
    public void GetNormal_is_across_the_tangent_and_logs_both()
    {
        using var host = Empty();
        var segment = Curves.Straight(Vector3.Zero, new Vector3(0, 0, -1));
        var n = segment.GetNormal(0.5f);
        // (0, 0, -1) crossed with (1, 1, 1) is (1, -1, 0), and 1/√2 is the 0.70711 in the log.
        AssertNear(Vector3.Normalize(new Vector3(1, -1, 0)), n);
        var lines = host.World.Log.Lines.Select(l => l.Text).ToList();
        // The tangent is logged first, then the normal; only the last two lines are taken, so
        // earlier log output doesn't matter.
        Assert.Equal(["(0.00000, 0.00000, -1.00000)", "(0.70711, -0.70711, 0.00000)"], lines.TakeLast(2));
    }
}
