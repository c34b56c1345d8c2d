using System;
using System.Numerics;
using Engine;

namespace Game.Rope;

/// <summary>
/// Smooth normals and tangents of a mesh whose normal and tangent arrays already have one entry
/// per vertex, written into those arrays in one pass over the triangles. The results are those
/// of <see cref="Mesh.RecalculateNormals"/> followed by <see cref="Mesh.RecalculateTangents"/>
/// (same sums in the same order); this only saves the second walk and the scratch clearing,
/// which matters for a tube rebuilt every frame.
/// </summary>
internal static class TubeShading
{
    // Per-thread sums of the texture directions (plain buffers, no game state).
    [ThreadStatic] private static Vector3[]? sharedTan, sharedBit;

    public static void Recalculate(Mesh mesh)
    {
        var v = mesh.Vertices;
        var uv = mesh.UV;
        var tris = mesh.Triangles;
        var normals = mesh.Normals;
        var tangents = mesh.Tangents;
        int count = v.Length;
        var tan = ChainSampler.Grow(ref sharedTan, count);
        var bit = ChainSampler.Grow(ref sharedBit, count);
        Array.Clear(normals);
        Array.Clear(tan, 0, count);
        Array.Clear(bit, 0, count);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            Vector3 e1 = v[b] - v[a], e2 = v[c] - v[a];
            var face = Vector3.Cross(e1, e2);
            normals[a] += face; normals[b] += face; normals[c] += face;
            Vector2 d1 = uv[b] - uv[a], d2 = uv[c] - uv[a];
            float det = d1.X * d2.Y - d2.X * d1.Y;
            if (MathF.Abs(det) < 1e-12f) continue;
            float r = 1f / det;
            var sdir = (e1 * d2.Y - e2 * d1.Y) * r;
            var tdir = (e2 * d1.X - e1 * d2.X) * r;
            tan[a] += sdir; tan[b] += sdir; tan[c] += sdir;
            bit[a] += tdir; bit[b] += tdir; bit[c] += tdir;
        }
        for (int i = 0; i < count; i++)
        {
            var n = MathX.Normalize(normals[i]);
            normals[i] = n;
            var t = MathX.Normalize(tan[i] - n * Vector3.Dot(n, tan[i]));
            float w = Vector3.Dot(Vector3.Cross(n, t), bit[i]) < 0f ? -1f : 1f;
            tangents[i] = new Vector4(t, w);
        }
    }
}
