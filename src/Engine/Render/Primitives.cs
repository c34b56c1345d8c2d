/*
 * Builds six basic shapes as meshes that callers share. The first read of a property runs its
 * build method through a `Lazy`, and later reads return the same instance. Each build method fills
 * a fresh `MeshBuilder` with vertices and triangles, calls `Build`, which also computes tangents,
 * and then `Freeze`. Freezing has to come last, because the mesh setters that `Build` uses throw
 * on a read-only mesh.
 */
using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// Built-in meshes, made once per process and shared (read-only). Sizes: cube 1 × 1 × 1,
/// sphere diameter 1, cylinder and capsule diameter 1 and height 2 along Y, plane 10 × 10 on
/// XZ facing +Y, quad 1 × 1 on XY facing -Z (towards a camera looking along +Z). All centred
/// on the origin.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Slices around Y for the round shapes, 15 degrees each. A ring holds 25 vertices, since the
    /// seam is doubled.
    /// </summary>
    private const int Segments = 24;
    private static readonly Lazy<Mesh> cube = new(BuildCube);
    private static readonly Lazy<Mesh> sphere = new(BuildSphere);
    private static readonly Lazy<Mesh> cylinder = new(BuildCylinder);
    private static readonly Lazy<Mesh> capsule = new(BuildCapsule);
    private static readonly Lazy<Mesh> plane = new(BuildPlane);
    private static readonly Lazy<Mesh> quad = new(BuildQuad);

    public static Mesh Cube => cube.Value;
    public static Mesh Sphere => sphere.Value;
    public static Mesh Cylinder => cylinder.Value;
    public static Mesh Capsule => capsule.Value;
    public static Mesh Plane => plane.Value;
    public static Mesh Quad => quad.Value;

    private static Mesh BuildCube()
    {
        // Faces share no vertices, so each keeps its own flat normal and full texture square: 6 ×
        // 4 = 24 vertices.
        var b = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two unit vectors spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            // The cross product with Y is zero for the top and bottom faces, hence the fixed X
            // axis there. For n = +X, u is -Z and v is +Y, so the texture stands upright on the
            // side faces.
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int p0 = b.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int p1 = b.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int p2 = b.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int p3 = b.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Triangle(p0, p1, p2, n);
            b.Triangle(p0, p2, p3, n);
        }
        return b.Build("Cube").Freeze();
    }

    private static Mesh BuildSphere()
    {
        const int rings = 16;
        var profile = new (float, float, Vector2, float)[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            // Runs from the south pole to the north: j = 0 gives -90 degrees, j = 8 the equator
            // with y = 0, radius 0.5 and v = 0.5. At the poles the radius is practically zero, and
            // `Triangle` drops the collapsed half of each strip cell.
            float lat = -MathF.PI / 2 + j * MathF.PI / rings;
            float y = MathF.Sin(lat), r = MathF.Cos(lat);
            profile[j] = (y * 0.5f, r * 0.5f, new Vector2(r, y), j / (float)rings);
        }
        var b = new MeshBuilder();
        b.Lathe(profile, Segments);
        return b.Build("Sphere").Freeze();
    }

    private static Mesh BuildCylinder()
    {
        var b = new MeshBuilder();
        b.Lathe([(-1f, 0.5f, Vector2.UnitX, 0f), (1f, 0.5f, Vector2.UnitX, 1f)], Segments);
        // Caps add their own rim vertices, so the edge stays sharp between the side's horizontal
        // normals and the vertical ones here.
        b.Cap(1f, 0.5f, Segments, up: true);
        b.Cap(-1f, 0.5f, Segments, up: false);
        return b.Build("Cylinder").Freeze();
    }

    private static Mesh BuildCapsule()
    {
        const int half = 8; // rings per hemisphere
        // The equator is stored twice, at indices 8 (y = -0.5) and 9 (y = +0.5); `Lathe` joins
        // those two rings into the straight side.
        var profile = new (float, float, Vector2, float)[2 * (half + 1)];
        for (int j = 0; j <= half; j++)
        {
            // Bottom hemisphere, pole to equator, centred at y = -0.5.
            float lat = -MathF.PI / 2 + j * (MathF.PI / 2) / half;
            float y = MathF.Sin(lat), r = MathF.Cos(lat);
            profile[j] = (-0.5f + y * 0.5f, r * 0.5f, new Vector2(r, y), 0);
            // Top hemisphere, equator to pole, centred at y = +0.5.
            float lat2 = j * (MathF.PI / 2) / half;
            float y2 = MathF.Sin(lat2), r2 = MathF.Cos(lat2);
            profile[half + 1 + j] = (0.5f + y2 * 0.5f, r2 * 0.5f, new Vector2(r2, y2), 0);
        }
        // Texture v follows height, not arc length: the side spans v = 0.25 to 0.75.
        for (int j = 0; j < profile.Length; j++) profile[j].Item4 = (profile[j].Item1 + 1f) * 0.5f;
        var b = new MeshBuilder();
        b.Lathe(profile, Segments);
        return b.Build("Capsule").Freeze();
    }

    private static Mesh BuildPlane()
    {
        const int cells = 10;
        var b = new MeshBuilder();
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
                b.Add(new Vector3(-5f + i, 0, -5f + j), Vector3.UnitY, new Vector2(i / (float)cells, j / (float)cells));
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                // Vertices lie in rows of 11, so c is the one a step along +Z from a: cell i = 2,
                // j = 1 has a = 13, c = 24.
                int a = j * (cells + 1) + i, c = a + cells + 1;
                // This order winds towards -Y; `Triangle` swaps two corners to match the normal
                // passed in.
                b.Triangle(a, a + 1, c + 1, Vector3.UnitY);
                b.Triangle(a, c + 1, c, Vector3.UnitY);
            }
        return b.Build("Plane").Freeze();
    }

    private static Mesh BuildQuad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int p0 = b.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        int p1 = b.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        int p2 = b.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        int p3 = b.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        // Wound towards +Z as listed, so `Triangle` flips both halves to face -Z.
        b.Triangle(p0, p1, p2, n);
        b.Triangle(p0, p2, p3, n);
        return b.Build("Quad").Freeze();
    }
}
