using System;
using System.Numerics;

namespace Engine;

/// <summary>How a road surface is drawn.</summary>
public sealed class RoadMeshStyle
{
    /// <summary>Half the width of the driving surface.</summary>
    public float HalfWidth = 5f;
    /// <summary>Width and height of the raised edge on either side.</summary>
    public float CurbWidth = 0.45f;
    public float CurbHeight = 0.18f;
    /// <summary>How far the road slab reaches below the surface.</summary>
    public float Thickness = 0.6f;
    /// <summary>Distance between cross-sections along the road.</summary>
    public float Step = 1f;
    /// <summary>Road length covered by one repeat of the texture (one dash of the lane marks and a gap).</summary>
    public float TextureLength = 6f;
    public Color Asphalt = Color.FromHex("#3A3F4B");
    public Color Line = Color.FromHex("#F4F1EA");
    public Color CurbA = Color.FromHex("#E5484D");
    public Color CurbB = Color.FromHex("#F4F1EA");
    /// <summary>Lanes between the edge lines; lane marks are dashed between them.</summary>
    public int Lanes = 2;
}

/// <summary>
/// Builds a road's drawable surface: a slab following the curve with raised edges, textured
/// with solid edge lines and dashed lane marks (the texture's u runs across the road, v along it).
/// </summary>
public static class RoadMesh
{
    // Texture columns: the outer bands are the curbs' stripes, the rest is the surface.
    private const int TexWidth = 64, TexHeight = 32, CurbColumns = 4;
    private const float CurbU = (CurbColumns - 0.5f) / TexWidth;
    private const float SurfaceU0 = CurbColumns / (float)TexWidth, SurfaceU1 = 1f - SurfaceU0;

    public static Mesh Build(RoadPath road, RoadMeshStyle style)
    {
        ArgumentNullException.ThrowIfNull(road);
        ArgumentNullException.ThrowIfNull(style);
        if (!road.IsBuilt) throw new InvalidOperationException($"Road \"{road.RoadName}\" has no control points yet.");
        int stations = Math.Max(2, (int)MathF.Ceiling(road.Length / Math.Max(0.05f, style.Step)) + 1);
        float w = style.HalfWidth, cw = style.CurbWidth, ch = style.CurbHeight, th = style.Thickness;
        var b = new MeshBuilder();
        var centre = new Vector3[stations];
        var right = new Vector3[stations];
        var up = new Vector3[stations];
        var v = new float[stations];
        for (int k = 0; k < stations; k++)
        {
            // The last station sits at the very end; Wrap would take it back to the start.
            float d = k == stations - 1 ? road.Length * 0.99999f : road.Length * k / (stations - 1);
            centre[k] = road.PointAtDistance(d);
            var f = road.DirectionAtDistance(d);
            right[k] = MathX.Normalize(Vector3.Cross(Vector3.UnitY, f));
            if (right[k] == Vector3.Zero) right[k] = k > 0 ? right[k - 1] : Vector3.UnitX;
            up[k] = MathX.Normalize(Vector3.Cross(f, right[k]));
            v[k] = d / style.TextureLength;
        }

        // Surface, curb tops, the curbs' inner faces and the slab's outer sides.
        Strip(b, stations, k => centre[k] - right[k] * w, k => centre[k] + right[k] * w, k => up[k], SurfaceU0, SurfaceU1, v);
        for (int side = -1; side <= 1; side += 2)
        {
            int s = side;
            Strip(b, stations, k => centre[k] + right[k] * (s * w) + up[k] * ch, k => centre[k] + right[k] * (s * (w + cw)) + up[k] * ch, k => up[k], CurbU, CurbU, v);
            Strip(b, stations, k => centre[k] + right[k] * (s * w), k => centre[k] + right[k] * (s * w) + up[k] * ch, k => -right[k] * s, CurbU, CurbU, v);
            Strip(b, stations, k => centre[k] + right[k] * (s * (w + cw)) + up[k] * ch, k => centre[k] + right[k] * (s * (w + cw)) - up[k] * th, k => right[k] * s, CurbU, CurbU, v);
        }
        var mesh = b.Build(road.RoadName + " Surface");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Two edges joined station to station, wound to face <paramref name="normal"/>.</summary>
    private static void Strip(MeshBuilder b, int stations, Func<int, Vector3> edgeA, Func<int, Vector3> edgeB, Func<int, Vector3> normal, float uA, float uB, float[] v)
    {
        int first = b.Positions.Count;
        for (int k = 0; k < stations; k++)
        {
            var n = normal(k);
            b.Add(edgeA(k), n, new Vector2(uA, v[k]));
            b.Add(edgeB(k), n, new Vector2(uB, v[k]));
        }
        for (int k = 0; k + 1 < stations; k++)
        {
            int a0 = first + 2 * k, b0 = a0 + 1, a1 = a0 + 2, b1 = a0 + 3;
            var n = normal(k);
            b.Triangle(a0, a1, b0, n);
            b.Triangle(b0, a1, b1, n);
        }
    }

    /// <summary>The surface texture: asphalt, solid edge lines, dashed lane marks, striped curbs at both sides.</summary>
    public static Texture2D Texture(RoadMeshStyle style)
    {
        var t = new Texture2D(TexWidth, TexHeight, "Road") { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Repeat };
        int lanes = Math.Max(1, style.Lanes);
        int surface = TexWidth - 2 * CurbColumns;
        for (int y = 0; y < TexHeight; y++)
        {
            bool dash = y < TexHeight / 2;
            bool curbStripe = (y / (TexHeight / 4)) % 2 == 0;
            for (int x = 0; x < TexWidth; x++)
            {
                Color c;
                if (x < CurbColumns || x >= TexWidth - CurbColumns) c = curbStripe ? style.CurbA : style.CurbB;
                else
                {
                    int sx = x - CurbColumns;
                    bool edgeLine = sx == 1 || sx == surface - 2;
                    bool laneLine = false;
                    for (int l = 1; l < lanes; l++) if (sx == surface * l / lanes || sx == surface * l / lanes - 1) laneLine = true;
                    c = edgeLine || (laneLine && dash) ? style.Line : style.Asphalt;
                }
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }
}
