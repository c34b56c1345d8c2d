using System;
using System.Collections.Generic;
using System.Numerics;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Engine meshes on the GPU. A mesh is uploaded on first use; when its <see cref="Mesh.Version"/>
/// moves the buffers are rewritten in place, and only a <see cref="Mesh.LayoutVersion"/> change
/// (an array changed length) reallocates them. Meshes not drawn for a while are released.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int MaxIndexedVertices = ushort.MaxValue + 1;
    private const long ReleaseAfterFrames = 600;
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = new();
    private Vector3[] normalScratch = [];

    /// <summary>Buffers created (first uploads and reallocations).</summary>
    public int Allocations { get; private set; }
    /// <summary>In-place rewrites of existing buffers.</summary>
    public int Updates { get; private set; }

    /// <summary>The GPU copy of a mesh, current as of now; null for a mesh with nothing to draw.</summary>
    public GpuMesh? Get(Mesh mesh, long frame)
    {
        if (mesh.VertexCount == 0 || mesh.Triangles.Length == 0) return null;
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            Allocate(gpu, mesh);
            meshes.Add(mesh, gpu);
        }
        else if (gpu.LayoutVersion != mesh.LayoutVersion)
        {
            using (NativeTime.Measure()) UnloadMesh(gpu.Mesh);
            Allocate(gpu, mesh);
        }
        else if (gpu.Version != mesh.Version)
        {
            Fill(gpu, mesh);
            Rewrite(gpu);
            gpu.Version = mesh.Version;
            Updates++;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Releases meshes that have not been drawn for a while (their scene is gone).</summary>
    public void Sweep(long frame)
    {
        foreach (var (mesh, gpu) in meshes)
            if (frame - gpu.LastUsedFrame > ReleaseAfterFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            UnloadMesh(meshes[mesh].Mesh);
            meshes.Remove(mesh);
        }
        stale.Clear();
    }

    private void Allocate(GpuMesh gpu, Mesh mesh)
    {
        int triangles = mesh.Triangles.Length / 3;
        bool expanded = mesh.VertexCount > MaxIndexedVertices;
        var rl = new Raylib_cs.Mesh(expanded ? triangles * 3 : mesh.VertexCount, triangles);
        rl.AllocVertices();
        rl.AllocTexCoords();
        rl.AllocNormals();
        if (!expanded) rl.AllocIndices();
        gpu.Mesh = rl;
        gpu.Expanded = expanded;
        Fill(gpu, mesh);
        // Shared primitives never change; everything else may be rewritten each frame.
        using (NativeTime.Measure()) UploadMesh(ref gpu.Mesh, !mesh.IsReadOnly);
        gpu.Version = mesh.Version;
        gpu.LayoutVersion = mesh.LayoutVersion;
        Allocations++;
    }

    private void Fill(GpuMesh gpu, Mesh mesh)
    {
        ReadOnlySpan<Vector3> positions = mesh.Vertices;
        ReadOnlySpan<Vector2> uv = mesh.UV;
        ReadOnlySpan<Vector3> normals = mesh.Normals.Length == positions.Length ? mesh.Normals : ComputeNormals(mesh);
        ReadOnlySpan<int> tris = mesh.Triangles;
        ref var rl = ref gpu.Mesh;
        var pos = new Span<Vector3>(rl.Vertices, rl.VertexCount);
        var tex = new Span<Vector2>(rl.TexCoords, rl.VertexCount);
        var nrm = new Span<Vector3>(rl.Normals, rl.VertexCount);
        if (gpu.Expanded)
        {
            for (int i = 0; i < tris.Length; i++)
            {
                int v = tris[i];
                pos[i] = positions[v];
                tex[i] = uv.Length == positions.Length ? uv[v] : default;
                nrm[i] = normals[v];
            }
            return;
        }
        positions.CopyTo(pos);
        if (uv.Length == positions.Length) uv.CopyTo(tex);
        else tex.Clear();
        normals.CopyTo(nrm);
        var idx = new Span<ushort>(rl.Indices, tris.Length);
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
    }

    private void Rewrite(GpuMesh gpu)
    {
        ref var rl = ref gpu.Mesh;
        int n = rl.VertexCount;
        using var native = NativeTime.Measure();
        UpdateMeshBuffer(rl, 0, rl.Vertices, n * sizeof(Vector3), 0);
        UpdateMeshBuffer(rl, 1, rl.TexCoords, n * sizeof(Vector2), 0);
        UpdateMeshBuffer(rl, 2, rl.Normals, n * sizeof(Vector3), 0);
        if (!gpu.Expanded)
            Raylib_cs.Rlgl.UpdateVertexBufferElements(rl.VboId[Raylib_cs.Mesh.VboIdIndexIndices], rl.Indices, rl.TriangleCount * 3 * sizeof(ushort), 0);
    }

    // Meshes without normals still get smooth shading rather than none.
    private ReadOnlySpan<Vector3> ComputeNormals(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        if (normalScratch.Length < v.Length) normalScratch = new Vector3[v.Length];
        var n = normalScratch.AsSpan(0, v.Length);
        n.Clear();
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += face; n[t[i + 1]] += face; n[t[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathX.Normalize(n[i]);
        return n;
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) UnloadMesh(gpu.Mesh);
        meshes.Clear();
    }
}
