using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Rope;

/// <summary>
/// Turns a chain of bezier segments into a closed tube: N rings of V vertices at equal steps
/// of the approximate length, tapering from 0.8 of the radius to full at a tenth of the way,
/// full to the middle, then down to nothing at the end; a fan closes each end. Vertex
/// j·V + k is vertex k of ring j, vertex N·V the end cap's centre, N·V + 1 the start cap's.
/// </summary>
public static class MeshUtilities
{
    /// <summary>Chords per segment when the chain is measured.</summary>
    public const int LengthSamples = 5;
    // Above this many segments or ring vertices the scratch goes to the heap instead of the stack.
    private const int StackLimit = 1024;
    // What each mesh's last rebuild left: its counts and the mesh's version after it. Triangles and
    // texture coordinates depend on the counts alone, so a rebuild of the same counts into a mesh
    // nothing has edited since keeps them.
    private static readonly ConditionalWeakTable<Mesh, Built> built = new();

    private sealed class Built
    {
        public int Rings, PerRing, Version = -1;
    }

    /// <summary>A new tube mesh; an empty one for an empty chain.</summary>
    public static Mesh CreateTubeMesh(List<BezierCurve> bezierCurves, Vector3 parentPosition, int numSegments, int numVerticesPerSegment, float startRadius) =>
        CreateTubeMesh(bezierCurves, parentPosition, numSegments, numVerticesPerSegment, startRadius, new Mesh("Tube"));

    /// <summary>
    /// Rebuilds the tube into <paramref name="mesh"/> and returns it. A rebuild of the same size
    /// writes into the mesh's own arrays, so it allocates nothing and the renderer updates its
    /// buffers in place.
    /// </summary>
    public static Mesh CreateTubeMesh(List<BezierCurve> bezierCurves, Vector3 parentPosition, int numSegments, int numVerticesPerSegment, float startRadius, Mesh mesh)
    {
        CheckRings(numSegments);
        CheckRing(numVerticesPerSegment);
        if (bezierCurves.Count == 0)
        {
            if (mesh.VertexCount > 0 || mesh.Triangles.Length > 0) mesh.Clear();
            return mesh;
        }
        int n = numSegments, v = numVerticesPerSegment;
        int count = n * v + 2, indexCount = 6 * n * v;
        if (mesh.VertexCount != count || mesh.Triangles.Length != indexCount || mesh.UV.Length != count)
        {
            mesh.Clear();
            mesh.SetVertices(new Vector3[count]);
            mesh.SetTriangles(new int[indexCount]);
            mesh.SetUVs(new Vector2[count]);
        }
        var last = built.GetOrCreateValue(mesh);
        bool layoutKept = last.Version == mesh.Version && last.Rings == n && last.PerRing == v;
        var vertices = mesh.Vertices;
        var uv = mesh.UV;

        var chain = new ChainSampler(bezierCurves);
        try
        {
            Span<float> sin = v <= StackLimit ? stackalloc float[v] : new float[v];
            Span<float> cos = v <= StackLimit ? stackalloc float[v] : new float[v];
            Span<float> u = v <= StackLimit ? stackalloc float[v] : new float[v];
            HalfAngles(v, sin, cos);
            for (int k = 0; k < v; k++) u[k] = (float)k / v;
            for (int j = 0; j < n; j++)
            {
                float c = (float)j / (n - 1);
                chain.Sample(c, out var centre, out var tangent);
                Ring(centre, tangent, RingRadius(startRadius, c), sin, cos, parentPosition, vertices.AsSpan(j * v, v));
                if (layoutKept) continue;
                var ringUv = uv.AsSpan(j * v, v);
                for (int k = 0; k < ringUv.Length; k++) ringUv[k] = new Vector2(u[k], c);
            }
            int e = n * v;
            vertices[e] = chain.End - parentPosition;
            vertices[e + 1] = chain.Start - parentPosition;
            uv[e] = default;
            uv[e + 1] = default;
        }
        finally
        {
            chain.Dispose();
        }
        if (!layoutKept) WriteTriangles(mesh.Triangles, n, v);

        if (mesh.Normals.Length != count) mesh.SetNormals(new Vector3[count]);
        if (mesh.Tangents.Length != count) mesh.SetTangents(new Vector4[count]);
        TubeShading.Shade(vertices, uv, n, v, mesh.Normals, mesh.Tangents);
        mesh.MarkChanged();
        (last.Rings, last.PerRing, last.Version) = (n, v, mesh.Version);
        return mesh;
    }

    /// <summary><paramref name="numSegments"/> (position, tangent) pairs from the chain's start (t = 0) to its end (t = 1).</summary>
    public static (Vector3 position, Vector3 tangent)[] GetPointsOnCurve(List<BezierCurve> bezierCurves, int numSegments)
    {
        CheckRings(numSegments);
        var result = new (Vector3, Vector3)[numSegments];
        if (bezierCurves.Count == 0) return result;
        var chain = new ChainSampler(bezierCurves);
        try
        {
            for (int j = 0; j < numSegments; j++)
            {
                chain.Sample((float)j / (numSegments - 1), out var p, out var d);
                result[j] = (p, d);
            }
        }
        finally
        {
            chain.Dispose();
        }
        return result;
    }

    /// <summary>The point and tangent at <paramref name="t"/> along the chain, in proportion to the segments' approximate lengths.</summary>
    public static (Vector3 position, Vector3 tangent) GetPointOnCurve(List<BezierCurve> bezierCurves, float t)
    {
        if (bezierCurves.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var chain = new ChainSampler(bezierCurves);
        try
        {
            chain.Sample(t, out var p, out var d);
            return (p, d);
        }
        finally
        {
            chain.Dispose();
        }
    }

    /// <summary>A ring of <paramref name="numVerticesPerSegment"/> points around <paramref name="center"/>, across <paramref name="tangent"/>.</summary>
    public static Vector3[] GetPointsInCircle(Vector3 center, Vector3 tangent, float radius, int numVerticesPerSegment)
    {
        CheckRing(numVerticesPerSegment);
        var result = new Vector3[numVerticesPerSegment];
        var sin = new float[numVerticesPerSegment];
        var cos = new float[numVerticesPerSegment];
        HalfAngles(numVerticesPerSegment, sin, cos);
        Ring(center, tangent, radius, sin, cos, Vector3.Zero, result);
        return result;
    }

    /// <summary>The tube's radius at fraction <paramref name="c"/> of its length.</summary>
    public static float RingRadius(float startRadius, float c)
    {
        if (c <= 0.1f) return startRadius * (c / 0.1f * 0.2f + 0.8f);
        if (c < 0.5f) return startRadius;
        return startRadius * (1f - (c - 0.5f) * 2f);
    }

    // Sides, then the end cap, then the start cap.
    private static void WriteTriangles(int[] tris, int n, int v)
    {
        int i = 0;
        for (int j = 0; j < n - 1; j++)
            for (int k = 0; k < v; k++)
            {
                int a = j * v + k, b = k + 1 < v ? a + 1 : j * v;
                tris[i++] = a; tris[i++] = b; tris[i++] = b + v;
                tris[i++] = a; tris[i++] = b + v; tris[i++] = a + v;
            }
        int e = n * v;
        for (int k = 0; k < v - 1; k++)
        {
            tris[i++] = e - 2 - k; tris[i++] = e - 1 - k; tris[i++] = e;
        }
        tris[i++] = e - 1; tris[i++] = e - v; tris[i++] = e;
        for (int k = 0; k < v; k++)
        {
            tris[i++] = (k + 1) % v; tris[i++] = k; tris[i++] = e + 1;
        }
    }

    // sin and cos of half of (360 / V)·k degrees, the quaternion parts of each ring step.
    private static void HalfAngles(int v, Span<float> sin, Span<float> cos)
    {
        for (int k = 0; k < v; k++)
        {
            float half = 360f / v * k * MathX.Deg2Rad * 0.5f;
            sin[k] = MathF.Sin(half);
            cos[k] = MathF.Cos(half);
        }
    }

    // A tangent along (1, 1, 1), or none, leaves no direction across it: the ring collapses onto its centre.
    // Less origin, so the tube's vertices come out relative to its parent.
    private static void Ring(Vector3 center, Vector3 tangent, float radius, ReadOnlySpan<float> sin, ReadOnlySpan<float> cos, Vector3 origin, Span<Vector3> result)
    {
        var spoke = MathX.Normalize(new Vector3(tangent.Y - tangent.Z, tangent.Z - tangent.X, tangent.X - tangent.Y)) * radius;
        var axis = MathX.Normalize(tangent);
        for (int k = 0; k < result.Length; k++)
        {
            var q = new Quaternion(axis * sin[k], cos[k]);
            result[k] = center + Vector3.Transform(spoke, q) - origin;
        }
    }

    private static void CheckRings(int numSegments)
    {
        if (numSegments < 2)
            throw new ArgumentOutOfRangeException(nameof(numSegments), numSegments, "A tube needs at least 2 rings.");
    }

    private static void CheckRing(int numVerticesPerSegment)
    {
        if (numVerticesPerSegment < 3)
            throw new ArgumentOutOfRangeException(nameof(numVerticesPerSegment), numVerticesPerSegment, "A tube ring needs at least 3 vertices.");
    }
}
