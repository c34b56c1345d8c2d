using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Rope;
using Xunit;

namespace Game.Tests.Rope;

/// <summary>
/// The tube's normals and tangents, read off its rings, against the general mesh pass run on the
/// same vertices, triangles and texture coordinates.
/// </summary>
public class TubeShadingTests
{
    private const float R0 = 0.3f;
    private const float Tolerance = 1e-5f;

    private static HeadlessHost Empty() => HeadlessHost.WithScene(_ => { });

    private static void AssertNear(Vector3 expected, Vector3 actual, string where) =>
        Assert.True(Vector3.Distance(expected, actual) <= Tolerance, $"{where}: expected {expected}, got {actual}");

    /// <summary>The chain, the parent's position and the ring counts of each shape.</summary>
    private static (List<BezierCurve> chain, Vector3 parent, int rings, int perRing) Shape(string name)
    {
        var origin = Vector3.Zero;
        switch (name)
        {
            case "straight":
                return ([Curves.Straight(Vector3.Zero, new Vector3(0, 0, -3))], origin, 25, 10);
            case "straight far from the origin":
                {
                    var parent = new Vector3(100, 50, -200);
                    return ([Curves.Straight(parent, parent + new Vector3(2, 0, -3))], parent, 25, 10);
                }
            case "gentle curve":
                return ([Curves.Segment(Vector3.Zero, new Vector3(0, 0, -1), new Vector3(1, 0.5f, -2), new Vector3(2, 0.5f, -3))], origin, 25, 10);
            case "wavy chain":
                {
                    var chain = new List<BezierCurve>();
                    for (int i = 0; i < 24; i++)
                    {
                        Vector3 a = Wave(i), b = Wave(i + 1);
                        chain.Add(Curves.Segment(a, Vector3.Lerp(a, b, 0.3f) + Vector3.UnitX * 0.2f, Vector3.Lerp(a, b, 0.7f) - Vector3.UnitX * 0.2f, b));
                    }
                    return (chain, origin, 25, 10);
                }
            case "runner sized helix":
                {
                    var chain = new List<BezierCurve>();
                    for (int i = 0; i < 12; i++)
                    {
                        Vector3 a = Helix(i), b = Helix(i + 1);
                        chain.Add(Curves.Segment(a, Vector3.Lerp(a, b, 1f / 3f), Vector3.Lerp(a, b, 2f / 3f), b));
                    }
                    return (chain, new Vector3(0.5f, 0, -1), 40, 12);
                }
            case "hairpin tighter than the radius":
                // The U is 0.4 wide, so the inside of the bend folds over itself.
                return ([Curves.Segment(Vector3.Zero, new Vector3(0, 0, -2), new Vector3(0.4f, 0, -2), new Vector3(0.4f, 0, 0))], origin, 25, 10);
            case "right-angle kink":
                return ([Curves.Straight(Vector3.Zero, new Vector3(0, 0, -1)), Curves.Straight(new Vector3(0, 0, -1), new Vector3(1, 0, -1))], origin, 25, 10);
            case "two rings of three":
                return ([Curves.Segment(Vector3.Zero, new Vector3(0, 0.5f, -1), new Vector3(1, 0, -1), new Vector3(1, 1, -2))], origin, 2, 3);
            case "three rings of four":
                return ([Curves.Straight(Vector3.Zero, new Vector3(0, 0, 2))], origin, 3, 4);
            case "many rings of many":
                return ([Curves.Segment(Vector3.Zero, new Vector3(0, 2, -2), new Vector3(2, -1, -3), new Vector3(3, 1, -5))], origin, 200, 64);
            case "along (1, 1, 1), every ring collapsed":
                return ([Curves.Straight(Vector3.Zero, new Vector3(2, 2, 2))], origin, 25, 10);
            case "a zero-length segment between two":
                {
                    var p = new Vector3(1, 1, 0);
                    return ([Curves.Straight(Vector3.Zero, p), Curves.Segment(p, p, p, p), Curves.Straight(p, new Vector3(3, 1, 1))], origin, 25, 10);
                }
            case "a single point":
                {
                    var p = new Vector3(1, 2, 3);
                    return ([Curves.Segment(p, p, p, p)], origin, 25, 10);
                }
            default:
                throw new ArgumentException(name);
        }

        static Vector3 Wave(int i) => new(MathF.Sin(i * 0.5f) * 2f, 0.3f * i, -i);
        static Vector3 Helix(int i) => new(MathF.Cos(i * 0.9f), MathF.Sin(i * 0.9f), -0.6f * i);
    }

    public static TheoryData<string> Shapes =>
    [
        "straight", "straight far from the origin", "gentle curve", "wavy chain", "runner sized helix",
        "hairpin tighter than the radius", "right-angle kink", "two rings of three", "three rings of four",
        "many rings of many", "along (1, 1, 1), every ring collapsed", "a zero-length segment between two", "a single point",
    ];

    /// <summary>The general pass (area-weighted face normals, per-triangle texture directions) on a copy of the tube.</summary>
    private static Mesh GeneralPass(Mesh tube)
    {
        var copy = new Mesh("Copy");
        copy.SetVertices(tube.Vertices);
        copy.SetTriangles(tube.Triangles);
        copy.SetUVs(tube.UV);
        copy.RecalculateNormalsAndTangents();
        return copy;
    }

    private static void AssertShadedLikeTheGeneralPass(Mesh tube)
    {
        var reference = GeneralPass(tube);
        Assert.Equal(reference.VertexCount, tube.Normals.Length);
        Assert.Equal(reference.VertexCount, tube.Tangents.Length);
        for (int i = 0; i < reference.VertexCount; i++)
        {
            AssertNear(reference.Normals[i], tube.Normals[i], $"normal {i}");
            Vector4 expected = reference.Tangents[i], actual = tube.Tangents[i];
            AssertNear(new Vector3(expected.X, expected.Y, expected.Z), new Vector3(actual.X, actual.Y, actual.Z), $"tangent {i}");
            Assert.True(expected.W == actual.W, $"tangent {i}: side {expected.W}, got {actual.W}");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_tube_is_shaded_as_the_general_pass_shades_its_triangles(string shape)
    {
        using var host = Empty();
        var (chain, parent, rings, perRing) = Shape(shape);
        var tube = MeshUtilities.CreateTubeMesh(chain, parent, rings, perRing, R0);
        Assert.Equal(rings * perRing + 2, tube.VertexCount);
        AssertShadedLikeTheGeneralPass(tube);

        // The rings sit where sampling the chain afresh puts them, the caps' centres on its ends.
        for (int j = 0; j < rings; j++)
        {
            float c = (float)j / (rings - 1);
            var (centre, tangent) = MeshUtilities.GetPointOnCurve(chain, c);
            var ring = MeshUtilities.GetPointsInCircle(centre, tangent, MeshUtilities.RingRadius(R0, c), perRing);
            for (int k = 0; k < perRing; k++) AssertNear(ring[k] - parent, tube.Vertices[j * perRing + k], $"vertex {j * perRing + k}");
        }
        AssertNear(MeshUtilities.GetPointOnCurve(chain, 1f).position - parent, tube.Vertices[rings * perRing], "end centre");
        AssertNear(MeshUtilities.GetPointOnCurve(chain, 0f).position - parent, tube.Vertices[rings * perRing + 1], "start centre");
    }

    [Fact]
    public void Rebuilds_that_change_the_size_and_move_the_chain_stay_shaded_like_the_general_pass()
    {
        using var host = Empty();
        var end = Curves.At(new Vector3(0, 0, -3));
        var a = Curves.Straight(Vector3.Zero, new Vector3(0, 0, -1.5f));
        var b = new BezierCurve(a.endPoint!, end, Curves.At(new Vector3(1, 0, -2)), Curves.At(new Vector3(1, 1, -2.5f)));
        new SceneObject("B").AddComponent(b);
        List<BezierCurve> chain = [a, b];
        var mesh = new Mesh("Tube");
        (int rings, int perRing, Vector3 endAt)[] builds =
        [
            (25, 10, new Vector3(0, 0, -3)),
            (40, 12, new Vector3(2, -1, -4)),
            (40, 12, new Vector3(-1, 0.5f, -2)),
            (5, 3, new Vector3(0, 2, -1)),
            (25, 10, new Vector3(0.5f, 0, -0.4f)),
        ];
        foreach (var (rings, perRing, endAt) in builds)
        {
            end.Position = endAt;
            MeshUtilities.CreateTubeMesh(chain, Vector3.Zero, rings, perRing, R0, mesh);
            Assert.Equal(rings * perRing + 2, mesh.VertexCount);
            AssertShadedLikeTheGeneralPass(mesh);
        }
    }

    [Fact]
    public void In_the_even_part_of_a_straight_tube_normals_point_out_from_the_axis_and_tangents_go_round_it()
    {
        using var host = Empty();
        // Along -z with handles at thirds, so the rings are evenly spaced, 25 rings of 10: rings 3
        // to 12 (a tenth to a half of the way) have the full radius, so rings 4 to 11 and both their
        // neighbours are one even cylinder. There the six faces round a vertex are symmetric under a
        // half turn about its radial line, so their sum is radial; the tangent is the ring's
        // direction of travel (a turn about -z), and the bitangent runs along -z as the rings do.
        // (With uneven spacing the wider strip's faces weigh more and the normal turns round the axis.)
        var axis = new Vector3(0, 0, -1);
        var tube = MeshUtilities.CreateTubeMesh([Curves.Segment(Vector3.Zero, axis, 2f * axis, 3f * axis)], Vector3.Zero, 25, 10, R0);
        for (int j = 4; j <= 11; j++)
            for (int k = 0; k < 10; k++)
            {
                int i = j * 10 + k;
                var p = tube.Vertices[i];
                var radial = Vector3.Normalize(new Vector3(p.X, p.Y, 0));
                AssertNear(radial, tube.Normals[i], $"normal {i}");
                var t = tube.Tangents[i];
                AssertNear(Vector3.Cross(axis, radial), new Vector3(t.X, t.Y, t.Z), $"tangent {i}");
                Assert.Equal(1f, t.W);
            }
    }

    [Theory]
    // Three rings of four along +z, radius 1: ring 1 is the square (∓h, ±h, 1) with h = √½, ring 2
    // collapses onto the end (0, 0, 2). Tip vertex k takes the one facet leading up to it, from ring 1's
    // vertices k - 1 and k: it faces out past their midpoint, rising 1 over that midpoint's h, so its
    // normal is (midpoint direction · √2, 1) / √3.
    [InlineData(8, 0f, 0.8164966f, 0.5773503f)]
    [InlineData(9, -0.8164966f, 0f, 0.5773503f)]
    [InlineData(10, 0f, -0.8164966f, 0.5773503f)]
    [InlineData(11, 0.8164966f, 0f, 0.5773503f)]
    // The end cap's centre has only triangles of no area, so no normal; the start cap's fan faces back.
    [InlineData(12, 0f, 0f, 0f)]
    [InlineData(13, 0f, 0f, -1f)]
    public void The_tip_takes_its_facet_s_normal_and_the_caps_centres_theirs(int vertex, float x, float y, float z)
    {
        using var host = Empty();
        var tube = MeshUtilities.CreateTubeMesh([Curves.Straight(Vector3.Zero, new Vector3(0, 0, 2))], Vector3.Zero, 3, 4, 1f);
        AssertNear(new Vector3(x, y, z), tube.Normals[vertex], $"normal {vertex}");
    }

    [Fact]
    public void A_rebuild_of_the_same_size_allocates_nothing()
    {
        using var host = Empty();
        var (chain, parent, rings, perRing) = Shape("runner sized helix");
        var mesh = MeshUtilities.CreateTubeMesh(chain, parent, rings, perRing, R0);
        MeshUtilities.CreateTubeMesh(chain, parent, rings, perRing, R0, mesh);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) MeshUtilities.CreateTubeMesh(chain, parent, rings, perRing, R0, mesh);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
