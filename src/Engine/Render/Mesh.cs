using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle mesh data: positions, triangle indices, one set of texture coordinates, and
/// normals and tangents computed on request. Front faces wind clockwise seen from the front
/// (left-handed), so a triangle (a, b, c) faces along Cross(b - a, c - a).
/// <para>Every edit bumps <see cref="Version"/>; a size change also bumps
/// <see cref="LayoutVersion"/>, so a renderer can update its buffers in place when only the
/// contents changed. Setters copy into the existing arrays when the length is unchanged.</para>
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private Vector2[] uv = [];
    private Vector3[] normals = [];
    private Vector4[] tangents = [];
    // Arrays kept by Clear so a rebuild of the same size allocates nothing.
    private Vector3[]? spareVertices, spareNormals;
    private int[]? spareTriangles;
    private Vector2[]? spareUv;
    private Vector4[]? spareTangents;
    private Vector3[]? scratchTan, scratchBit;

    public string Name;

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>Shared built-in meshes refuse edits.</summary>
    public bool IsReadOnly { get; private set; }
    /// <summary>Bumped by every change.</summary>
    public int Version { get; private set; }
    /// <summary>Bumped when an array changes length (the renderer must reallocate).</summary>
    public int LayoutVersion { get; private set; }
    public MeshBounds Bounds { get; private set; }

    public int VertexCount => vertices.Length;

    /// <summary>The live arrays. After writing into one in place, call <see cref="MarkChanged"/>.</summary>
    public Vector3[] Vertices { get => vertices; set => SetVertices(value); }
    public int[] Triangles { get => triangles; set => SetTriangles(value); }
    public Vector2[] UV { get => uv; set => SetUVs(value); }
    /// <summary>Empty until set or computed by <see cref="RecalculateNormals"/>.</summary>
    public Vector3[] Normals { get => normals; set => SetNormals(value); }
    /// <summary>xyz along increasing u, w = ±1 for the bitangent's sign. Empty until computed.</summary>
    public Vector4[] Tangents { get => tangents; set => SetTangents(value); }

    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        CheckWritable();
        vertices = Fill(vertices, ref spareVertices, values);
        Bounds = MeshBounds.Of(vertices);
        Bump();
    }

    /// <summary>Indices, three per triangle, each below the vertex count.</summary>
    public void SetTriangles(ReadOnlySpan<int> values)
    {
        CheckWritable();
        if (values.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {values.Length} indices is not a whole number of triangles.");
        for (int i = 0; i < values.Length; i++)
            if ((uint)values[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {values[i]} at {i} is outside {vertices.Length} vertices.");
        triangles = Fill(triangles, ref spareTriangles, values);
        Bump();
    }

    public void SetUVs(ReadOnlySpan<Vector2> values)
    {
        CheckWritable();
        CheckPerVertex(values.Length, "texture coordinates");
        uv = Fill(uv, ref spareUv, values);
        Bump();
    }

    public void SetNormals(ReadOnlySpan<Vector3> values)
    {
        CheckWritable();
        CheckPerVertex(values.Length, "normals");
        normals = Fill(normals, ref spareNormals, values);
        Bump();
    }

    public void SetTangents(ReadOnlySpan<Vector4> values)
    {
        CheckWritable();
        CheckPerVertex(values.Length, "tangents");
        tangents = Fill(tangents, ref spareTangents, values);
        Bump();
    }

    /// <summary>Empties the mesh; its arrays are kept for the next rebuild of the same size.</summary>
    public void Clear()
    {
        CheckWritable();
        Park(ref vertices, ref spareVertices);
        Park(ref triangles, ref spareTriangles);
        Park(ref uv, ref spareUv);
        Park(ref normals, ref spareNormals);
        Park(ref tangents, ref spareTangents);
        Bounds = default;
        Bump();
    }

    /// <summary>Call after writing into the arrays in place.</summary>
    public void MarkChanged()
    {
        CheckWritable();
        Bounds = MeshBounds.Of(vertices);
        Version++;
    }

    public void RecalculateBounds() => Bounds = MeshBounds.Of(vertices);

    /// <summary>Smooth normals: area-weighted face normals summed per vertex.</summary>
    public void RecalculateNormals()
    {
        CheckWritable();
        var n = Reuse(normals, ref spareNormals, vertices.Length);
        Array.Clear(n);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathX.Normalize(n[i]);
        SetLength(ref normals, n);
        Bump();
    }

    /// <summary>Tangents from positions and texture coordinates (needs normals for the
    /// orthogonalisation; computes them first when missing).</summary>
    public void RecalculateTangents()
    {
        CheckWritable();
        int count = vertices.Length;
        CheckTangentUvs(count);
        if (normals.Length != count) RecalculateNormals();
        var (tan, bit) = TangentScratch(count);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
            AddTangents(triangles[t], triangles[t + 1], triangles[t + 2], tan, bit);
        FinishTangents(count, tan, bit);
    }

    /// <summary>
    /// <see cref="RecalculateNormals"/> then <see cref="RecalculateTangents"/> in one walk over the
    /// triangles, with the same sums in the same order: for meshes rebuilt every frame.
    /// </summary>
    public void RecalculateNormalsAndTangents()
    {
        CheckWritable();
        int count = vertices.Length;
        CheckTangentUvs(count);
        var n = Reuse(normals, ref spareNormals, count);
        Array.Clear(n);
        var (tan, bit) = TangentScratch(count);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
            AddTangents(a, b, c, tan, bit);
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathX.Normalize(n[i]);
        SetLength(ref normals, n);
        FinishTangents(count, tan, bit);
    }

    private void CheckTangentUvs(int count)
    {
        if (uv.Length != count)
            throw new InvalidOperationException($"Mesh '{Name}' needs texture coordinates to compute tangents.");
    }

    private (Vector3[] tan, Vector3[] bit) TangentScratch(int count)
    {
        if (scratchTan is null || scratchTan.Length != count) { scratchTan = new Vector3[count]; scratchBit = new Vector3[count]; }
        Array.Clear(scratchTan);
        Array.Clear(scratchBit!);
        return (scratchTan, scratchBit!);
    }

    // One triangle's texture directions, added to its three corners.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void AddTangents(int a, int b, int c, Vector3[] tan, Vector3[] bit)
    {
        Vector3 e1 = vertices[b] - vertices[a], e2 = vertices[c] - vertices[a];
        Vector2 d1 = uv[b] - uv[a], d2 = uv[c] - uv[a];
        float det = d1.X * d2.Y - d2.X * d1.Y;
        if (MathF.Abs(det) < 1e-12f) return;
        float r = 1f / det;
        var sdir = (e1 * d2.Y - e2 * d1.Y) * r;
        var tdir = (e2 * d1.X - e1 * d2.X) * r;
        tan[a] += sdir; tan[b] += sdir; tan[c] += sdir;
        bit[a] += tdir; bit[b] += tdir; bit[c] += tdir;
    }

    // Tangents made orthogonal to the normals, with the handedness in w.
    private void FinishTangents(int count, Vector3[] tan, Vector3[] bit)
    {
        var result = Reuse(tangents, ref spareTangents, count);
        for (int i = 0; i < count; i++)
        {
            var nrm = normals[i];
            var t = MathX.Normalize(tan[i] - nrm * Vector3.Dot(nrm, tan[i]));
            float w = Vector3.Dot(Vector3.Cross(nrm, t), bit[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        SetLength(ref tangents, result);
        Bump();
    }

    /// <summary>Makes the mesh immutable (the shared primitives).</summary>
    internal Mesh Freeze()
    {
        IsReadOnly = true;
        return this;
    }

    private void Bump() => Version++;

    private void CheckWritable()
    {
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is shared and read-only; make your own mesh to edit.");
    }

    private void CheckPerVertex(int length, string what)
    {
        if (length != 0 && length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {length} {what} for {vertices.Length} vertices.");
    }

    private T[] Fill<T>(T[] current, ref T[]? spare, ReadOnlySpan<T> values)
    {
        var target = Reuse(current, ref spare, values.Length);
        values.CopyTo(target);
        if (target.Length != current.Length) LayoutVersion++;
        return target;
    }

    private void SetLength<T>(ref T[] field, T[] value)
    {
        if (field.Length != value.Length) LayoutVersion++;
        field = value;
    }

    private static T[] Reuse<T>(T[] current, ref T[]? spare, int length)
    {
        if (current.Length == length) return current;
        if (spare is not null && spare.Length == length)
        {
            var s = spare;
            spare = current.Length > 0 ? current : null;
            return s;
        }
        if (current.Length > 0) spare = current;
        return length == 0 ? [] : new T[length];
    }

    private void Park<T>(ref T[] field, ref T[]? spare)
    {
        if (field.Length == 0) return;
        spare = field;
        field = [];
        LayoutVersion++;
    }

    public override string ToString() => $"{Name} ({vertices.Length} vertices, {triangles.Length / 3} triangles)";
}
