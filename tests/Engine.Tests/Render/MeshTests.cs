/*
 * Checks mesh geometry with vector arithmetic: the built-in primitives, recalculated normals and
 * tangents, change counters and rejected input. Winding is tested through the cross product of two
 * triangle edges, which must point the same way as the vertex normals. The hand-made meshes are
 * small enough to work out the expected vectors on paper. Vertices are set before triangles and
 * UVs, because both are checked against the vertex count.
 */
using System;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Render;

public class MeshTests
{
    /// <summary>
    /// Expected size of each primitive's bounds, centred on the origin. The flat shapes have zero
    /// along their normal.
    /// </summary>
    public static TheoryData<string, Vector3> PrimitiveSizes => new()
    {
        { "Cube", new Vector3(1, 1, 1) },
        { "Sphere", new Vector3(1, 1, 1) },
        { "Cylinder", new Vector3(1, 2, 1) },
        { "Capsule", new Vector3(1, 2, 1) },
        { "Plane", new Vector3(10, 0, 10) },
        { "Quad", new Vector3(1, 1, 0) },
    };

    /// <summary>
    /// Names not listed fall through to the quad, so a new row in PrimitiveSizes needs its own case
    /// here.
    /// </summary>
    private static Mesh Primitive(string name) => name switch
    {
        "Cube" => Primitives.Cube,
        "Sphere" => Primitives.Sphere,
        "Cylinder" => Primitives.Cylinder,
        "Capsule" => Primitives.Capsule,
        "Plane" => Primitives.Plane,
        _ => Primitives.Quad,
    };

    [Theory]
    [MemberData(nameof(PrimitiveSizes))]
    public void Primitives_have_outward_normals_matching_their_winding_and_the_documented_size(string name, Vector3 size)
    {
        var m = Primitive(name);
        // Asking twice gives the same instance: primitives are shared, which is why they refuse
        // edits.
        Assert.Same(m, Primitive(name));
        AssertClose(size, m.Bounds.Size, 1e-4f);
        AssertClose(Vector3.Zero, m.Bounds.Center, 1e-4f);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.UV.Length);
        Assert.Equal(m.VertexCount, m.Tangents.Length);

        // The plane and quad pass through the origin, so the dot product of normal and position is
        // zero there and cannot tell inside from outside. They are compared with a fixed direction
        // instead.
        var facing = name == "Plane" ? Vector3.UnitY : name == "Quad" ? -Vector3.UnitZ : (Vector3?)null;
        for (int i = 0; i < m.VertexCount; i++)
        {
            var n = m.Normals[i];
            Assert.Equal(1f, n.Length(), 3);
            if (facing is { } f) AssertClose(f, n, 1e-5f);
            else Assert.True(Vector3.Dot(n, m.Vertices[i]) > 0f, $"{name} normal {i} points inward");
        }
        var t = m.Triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            // With corners a, b, c this is (b - a) × (c - a). Swapping two corners flips its sign,
            // so a triangle wound the wrong way gives a negative dot product below.
            var face = Vector3.Cross(m.Vertices[t[k + 1]] - m.Vertices[t[k]], m.Vertices[t[k + 2]] - m.Vertices[t[k]]);
            var avg = m.Normals[t[k]] + m.Normals[t[k + 1]] + m.Normals[t[k + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{name} triangle {k / 3} winds against its normals");
        }
    }

    [Fact]
    public void Shared_primitives_refuse_edits()
    {
        Assert.True(Primitives.Cube.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => Primitives.Cube.SetVertices(new Vector3[8]));
        Assert.Throws<InvalidOperationException>(() => Primitives.Sphere.RecalculateNormals());
    }

    [Fact]
    public void Recalculated_normals_of_a_copied_cube_are_its_face_normals()
    {
        var cube = Primitives.Cube;
        // Setting the data on a new mesh gives an editable one, since the shared cube would throw
        // here.
        var m = new Mesh("copy");
        m.SetVertices(cube.Vertices);
        m.SetTriangles(cube.Triangles);
        m.RecalculateNormals();
        for (int i = 0; i < m.VertexCount; i++) AssertClose(cube.Normals[i], m.Normals[i], 1e-5f);
        // Each vertex belongs to one face: its normal is that face's own, the unit axis out of the
        // unit cube through it (the vertex lies half a unit out along it).
        var t = m.Triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(m.Vertices[t[k + 1]] - m.Vertices[t[k]], m.Vertices[t[k + 2]] - m.Vertices[t[k]]));
            for (int j = 0; j < 3; j++)
            {
                var n = m.Normals[t[k + j]];
                AssertClose(face, n, 1e-5f);
                // For a unit vector the absolute components add up to 1 only when it lies along an
                // axis; a diagonal one gives more, such as 1.41 for 45° between two axes.
                Assert.Equal(1f, MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z), 5);
                Assert.Equal(0.5f, Vector3.Dot(n, m.Vertices[t[k + j]]), 5);
            }
        }
    }

    [Fact]
    public void Shared_vertices_get_area_weighted_smooth_normals()
    {
        // Two triangles meeting at a 90° crease along the x axis; the big one dominates.
        var m = new Mesh();
        // The first triangle has legs 1 and 4, the second 1 and 1, so their areas are 2 and 0.5.
        // Vertices 0 and 1 lie on the crease and belong to both.
        m.SetVertices([new(0, 0, 0), new(1, 0, 0), new(0, 0, 4), new(0, -1, 0)]);
        m.SetTriangles([0, 2, 1, 0, 1, 3]);
        m.RecalculateNormals();
        var n = m.Normals[0];
        Assert.True(n.Y > 0.9f && n.Z < 0f, $"got {n}");
        // Unnormalised face normals (twice the areas) (0, 4, 0) and (0, 0, −1), summed and normalised.
        AssertClose(new Vector3(0f, 4f, -1f) / MathF.Sqrt(17f), n, 1e-5f);
        Assert.Equal(1f, n.Length(), 4);
        // Vertex 2 belongs to the big triangle alone, so its normal is not bent by the other.
        AssertClose(Vector3.UnitY, m.Normals[2], 1e-5f);
    }

    [Fact]
    public void Tangents_follow_increasing_u_with_the_bitangent_sign()
    {
        var m = new Mesh();
        m.SetVertices([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)]);
        m.SetTriangles([0, 2, 1, 0, 3, 2]);
        m.SetUVs([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        m.RecalculateTangents();
        // No normals were set, so RecalculateTangents made them itself.
        Assert.Equal(4, m.Normals.Length);
        foreach (var t in m.Tangents)
        {
            AssertClose(Vector3.UnitX, new Vector3(t.X, t.Y, t.Z), 1e-5f);
            // Normal -Z, tangent +X: Cross(n, t) = -Y, while v grows along +Y.
            Assert.Equal(-1f, t.W);
        }

        // U is mirrored, so it now grows along -X. Cross(n, t) for -Z and -X is +Y, the way v
        // grows, and the sign turns to +1.
        m.SetUVs([new(1, 0), new(0, 0), new(0, 1), new(1, 1)]);
        m.RecalculateTangents();
        Assert.All(m.Tangents, t => { AssertClose(-Vector3.UnitX, new Vector3(t.X, t.Y, t.Z), 1e-5f); Assert.Equal(1f, t.W); });
    }

    [Fact]
    public void Edits_bump_the_version_and_same_size_edits_reuse_the_arrays()
    {
        var m = new Mesh();
        m.SetVertices(new Vector3[4]);
        m.SetTriangles([0, 1, 2]);
        var verts = m.Vertices;
        // Version moves on each of the edits below, while LayoutVersion stays put as long as the
        // vertex count is unchanged.
        int v = m.Version, layout = m.LayoutVersion;

        m.SetVertices([new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(2, 2, 2)]);
        // The new values are copied into the existing array, so a reference taken earlier sees
        // them.
        Assert.Same(verts, m.Vertices);
        Assert.True(m.Version > v);
        Assert.Equal(layout, m.LayoutVersion);
        Assert.Equal(new Vector3(2, 2, 2), m.Bounds.Max);

        // Rebuild from scratch at the same size (the rope's per-frame pattern): no new arrays.
        m.Clear();
        Assert.Equal(0, m.VertexCount);
        m.SetVertices(new Vector3[4]);
        Assert.Same(verts, m.Vertices);

        v = m.Version;
        layout = m.LayoutVersion;
        // Going from 4 to 6 vertices changes the size, so the layout counter has to move as well.
        m.SetVertices(new Vector3[6]);
        Assert.True(m.LayoutVersion > layout);
        Assert.True(m.Version > v);

        v = m.Version;
        m.Vertices[0] = new Vector3(-3, 0, 0);
        // A write straight into the array goes through no setter; this call reports it. Afterwards
        // the version has moved and the bounds reach the new x of -3.
        m.MarkChanged();
        Assert.True(m.Version > v);
        Assert.Equal(-3f, m.Bounds.Min.X);
    }

    /// <summary>
    /// In turn: a count that is not a multiple of three, an index equal to the vertex count, and a
    /// negative index. The error names the mesh, and its triangle list stays empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Bad_triangle_lists_are_rejected(int[] indices)
    {
        var m = new Mesh("bad");
        m.SetVertices(new Vector3[3]);
        var e = Assert.Throws<ArgumentException>(() => m.SetTriangles(indices));
        Assert.Contains("bad", e.Message);
        Assert.Empty(m.Triangles);
    }

    [Fact]
    public void Per_vertex_arrays_must_match_the_vertex_count()
    {
        var m = new Mesh();
        m.SetVertices(new Vector3[3]);
        Assert.Throws<ArgumentException>(() => m.SetUVs(new Vector2[2]));
        // At this point the mesh has no triangles and no accepted UVs to derive tangents from.
        Assert.Throws<InvalidOperationException>(() => m.RecalculateTangents());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
