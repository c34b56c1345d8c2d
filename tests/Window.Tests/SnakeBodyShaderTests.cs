/*
 * Compares two renders of one red-tinted tube, flat and bulged, by counting red pixels in single
 * image columns. Each shot goes through window.Run, so scene building, rendering and projection
 * happen on the window's thread. Project turns a world x into the column to sample, and Height
 * measures the tube there. One column lies on the bulge and one far from it, so the test checks
 * both that the tube swells and that the swelling stays local.
 */
using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Window.Tests;

/// <summary>The snake body material's bulge, drawn by the vertex shader along the tube's length.</summary>
[Collection("Window")]
public sealed class SnakeBodyShaderTests(WindowFixture window)
{
    /// <summary>A tube along x from −3 to 3 of radius 0.4; v runs 0 to 1 along it, as the rope's tube does.</summary>
    private static Mesh Tube()
    {
        // 61 rings make 60 segments of 0.1 along x, fine enough for a displacement done per vertex
        // to show as a smooth bulge.
        const int rings = 61, around = 16;
        var v = new Vector3[rings * around];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        for (int j = 0; j < rings; j++)
            for (int k = 0; k < around; k++)
            {
                float a = k * MathF.Tau / around, t = j / (float)(rings - 1);
                var normal = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                v[j * around + k] = new Vector3(-3f + 6f * t, 0f, 0f) + normal * 0.4f;
                n[j * around + k] = normal;
                uv[j * around + k] = new Vector2(k / (float)around, t);
            }
        var tris = new System.Collections.Generic.List<int>();
        for (int j = 0; j + 1 < rings; j++)
            for (int k = 0; k < around; k++)
            {
                // The modulo joins the last vertex of a ring to its first: for j = 0, k = 15, a is
                // 15, b is 0, c is 31 and d is 16. The two triangles share the edge b–c.
                int a = j * around + k, b = j * around + (k + 1) % around, c = a + around, d = b + around;
                tris.AddRange([a, c, b, b, c, d]);
            }
        var mesh = new Mesh("TestTube");
        mesh.SetVertices(v);
        mesh.SetNormals(n);
        mesh.SetUVs(uv);
        mesh.SetTriangles(tris.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The limits fit the (1, 0.1, 0.1) tint; the backdrop, about 31 of 255 at its brightest, never
    /// reaches the red one.
    /// </summary>
    private static int Height(PngImage img, int column) =>
        img.Count(column, 0, 1, img.Height, p => p.R > 120 && p.G < 90);

    [WindowFact]
    public void The_bulge_swells_the_tube_where_the_panner_puts_it_and_the_tint_colours_it()
    {
        (PngImage flat, PngImage swollen, Vector3 middle, Vector3 right) = window.Run(host =>
        {
            // A bulge of 0 gives the reference shot. The picture is loaded before the world is
            // disposed on return.
            PngImage Shot(float bulge, float panner, string name)
            {
                using var world = TestScene.Load(host, _ =>
                {
                    TestScene.Camera(new Vector3(0, 0, -7), Vector3.Zero);
                    TestScene.Sun(Vector3.Zero, 0.6f);
                    var o = new SceneObject("Body");
                    o.AddComponent<MeshFilter>().Mesh = Tube();
                    var m = new Material("Body", "SnakeBody") { Color = Color.White };
                    m.SetFloat("_Bulge_Power", bulge);
                    m.SetFloat("_Panner", panner);
                    m.SetColor("_Tint", new Color(1f, 0.1f, 0.1f));
                    o.AddComponent<MeshRenderer>().SharedMaterial = m;
                });
                return TestScene.Shoot(host, world, name);
            }
            var a = Shot(0f, 0.5f, "body-flat");
            var b = Shot(0.4f, 0.25f, "body-bulge");
            // With v = (x + 3) / 6, x −1.5 is v 0.25, the second shot's panner, and x 1.5 is v
            // 0.75, away from it. So "middle" is the bulge's place, not the tube's centre.
            return (a, b, Project(host, new Vector3(-1.5f, 0, 0)), Project(host, new Vector3(1.5f, 0, 0)));
        });

        int flatMiddle = Height(flat, (int)middle.X), flatRight = Height(flat, (int)right.X);
        int bulgeMiddle = Height(swollen, (int)middle.X), bulgeRight = Height(swollen, (int)right.X);
        // Without this floor, an undrawn tube would give 0 and make the later ratio meaningless.
        Assert.True(flatMiddle > 20, $"the red-tinted tube is drawn: {flatMiddle} red pixels");
        Assert.InRange(flatRight, flatMiddle - 3, flatMiddle + 3);
        // A quarter along (x −1.5) the tube rises 0.4 all round: 0.8 on 0.8 of height, about twice as tall.
        Assert.True(bulgeMiddle > flatMiddle * 1.6f, $"bulge {bulgeMiddle} vs flat {flatMiddle}");
        Assert.InRange(bulgeRight, flatRight - 3, flatRight + 3);
    }

    // Where a world point lands with the test camera (60° field of view at z −7, looking along +z).
    private static Vector3 Project(Engine.Raylib.WindowHost host, Vector3 p)
    {
        // The half angle of 30° must match TestScene.Camera's default field of view. At z 0 the
        // depth is 7, so half the view is 7 × 0.577 = 4.04 high; in a square window x −1.5 lands
        // at 0.31 of the width.
        float th = MathF.Tan(30f * MathX.Deg2Rad), depth = p.Z + 7f, aspect = host.Width / (float)host.Height;
        return new Vector3((p.X / (depth * th * aspect) * 0.5f + 0.5f) * host.Width, (p.Y / (depth * th) * 0.5f + 0.5f) * host.Height, depth);
    }
}
