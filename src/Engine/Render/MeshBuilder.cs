using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>Growable vertex and index lists for building meshes in code.</summary>
internal sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Indices = new();

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle wound to face <paramref name="outward"/>; degenerate ones are dropped.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (face.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>Triangle facing away from the origin (closed convex shapes around it).</summary>
    public void TriangleOut(int a, int b, int c) =>
        Triangle(a, b, c, (Positions[a] + Positions[b] + Positions[c]) / 3f);

    /// <summary>
    /// A surface of revolution about Y: one ring of <paramref name="segments"/> + 1 vertices
    /// (the seam is doubled for the texture) per profile entry, joined ring to ring.
    /// </summary>
    public void Lathe(ReadOnlySpan<(float y, float radius, Vector2 normal, float v)> profile, int segments)
    {
        int first = Positions.Count;
        foreach (var (y, r, n, v) in profile)
        {
            for (int k = 0; k <= segments; k++)
            {
                float a = k * MathF.Tau / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                Add(new Vector3(r * cos, y, r * sin), MathX.Normalize(new Vector3(n.X * cos, n.Y, n.X * sin)), new Vector2(k / (float)segments, v));
            }
        }
        int row = segments + 1;
        for (int j = 0; j + 1 < profile.Length; j++)
        {
            for (int k = 0; k < segments; k++)
            {
                int a = first + j * row + k, b = a + 1, c = a + row, d = c + 1;
                TriangleOut(a, b, d);
                TriangleOut(a, d, c);
            }
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing +Y or -Y.</summary>
    public void Cap(float y, float radius, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = Positions.Count;
        for (int k = 0; k <= segments; k++)
        {
            float a = k * MathF.Tau / segments;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            Add(new Vector3(radius * cos, y, radius * sin), n, new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
        }
        for (int k = 0; k < segments; k++) Triangle(centre, first + k, first + k + 1, n);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name);
        m.SetVertices(Positions.ToArray());
        m.SetTriangles(Indices.ToArray());
        m.SetUVs(Uvs.ToArray());
        m.SetNormals(Normals.ToArray());
        m.RecalculateTangents();
        return m;
    }
}
