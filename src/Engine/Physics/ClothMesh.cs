using System.Numerics;

namespace Engine;

/// <summary>Meshes for cloth: a grid whose vertices are shared between neighbouring cells, so the cloth holds together.</summary>
public static class ClothMesh
{
    /// <summary>
    /// A <paramref name="width"/> × <paramref name="height"/> sheet on the local XY plane facing −Z,
    /// with <paramref name="columns"/> × <paramref name="rows"/> cells, its bottom left corner at
    /// <paramref name="corner"/> (centred on the origin without one). Vertex index = row ×
    /// (columns + 1) + column, row 0 at the bottom; texture coordinates run 0..1 across it.
    /// </summary>
    public static Mesh Grid(float width, float height, int columns, int rows, Vector3? corner = null, string name = "Cloth")
    {
        var origin = corner ?? new Vector3(-width / 2f, -height / 2f, 0f);
        columns = System.Math.Max(1, columns);
        rows = System.Math.Max(1, rows);
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
            {
                float u = c / (float)columns, v = r / (float)rows;
                b.Add(origin + new Vector3(u * width, v * height, 0f), n, new Vector2(u, v));
            }
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int a = r * (columns + 1) + c, up = a + columns + 1;
                b.Triangle(a, up, up + 1, n);
                b.Triangle(a, up + 1, a + 1, n);
            }
        return b.Build(name);
    }
}
