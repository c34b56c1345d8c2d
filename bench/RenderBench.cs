using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Engine.Color;
using Material = Engine.Material;
using Mesh = Engine.Mesh;
using Texture2D = Engine.Texture2D;

namespace Bench;

/// <summary>
/// 500 lit meshes (20 of them transparent), 50 world labels and a full HUD drawn in a real
/// window (Xvfb with software GL on CI). The same frame is then drawn by a bare raylib loop
/// that issues the same draw calls from precomputed data, to show what the engine's scene
/// walk, sorting, layout and caching cost on top.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    private const int BareWarmup = 300, BareFrames = 2000;
    private WindowHost host = null!;
    private World world = null!;
    private readonly double[] ours = new double[2000];
    private int frames;

    public string Name => "render";
    public int WarmupFrames => 300;
    public int MeasuredFrames => ours.Length;

    public void Setup()
    {
        if (!DisplayProbe.Available(out string why)) throw new InvalidOperationException($"render benchmark: {why}");
        host = new WindowHost(new WindowOptions { Audio = false });
        world = new World(host.WorldOptions(null, 1));
        world.Scenes.SetBuild([new SceneDefinition("Bench", _ => Build())]);
        world.Scenes.LoadNow(0);
        host.Renderer.Attach(world);
        SetTargetFPS(0);
    }

    public void Frame()
    {
        long t0 = Stopwatch.GetTimestamp();
        BeginDrawing();
        world.Step(1f / 60f);
        EndDrawing();
        int measured = frames++ - WarmupFrames;
        if (measured >= 0 && measured < ours.Length) ours[measured] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }

    public string Extra()
    {
        var bare = new BareLoop(host, world);
        for (int i = 0; i < BareWarmup; i++) bare.Frame();
        var times = new double[BareFrames];
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            bare.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        bare.Dispose();
        var mine = (double[])ours.Clone();
        Array.Sort(mine);
        Array.Sort(times);
        double p50 = times[times.Length / 2], p99 = times[(int)(times.Length * 0.99)];
        double ratio = mine[mine.Length / 2] / p50;
        return FormattableString.Invariant($" meshes={host.Renderer.MeshDrawCalls} bare_p50={p50:0.0} bare_p99={p99:0.0} ratio={ratio:0.00}");
    }

    public void Teardown()
    {
        host.Renderer.Detach();
        world.Dispose();
        host.Dispose();
    }

    private static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 22, -20);
        cam.Transform.LookAt(new Vector3(0, 0, 4));
        cam.AddComponent<Camera>().Background = new Color(0.2f, 0.3f, 0.5f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50, -30, 0);
        sun.AddComponent<DirectionalLight>();

        var palette = new Material[8];
        for (int i = 0; i < palette.Length; i++)
            palette[i] = new Material("M" + i) { Color = new Color(0.3f + 0.08f * i, 0.8f - 0.07f * i, 0.4f + 0.05f * (i % 3)) };
        var glass = new Material("Glass") { Color = new Color(0.6f, 0.8f, 1f, 0.45f), Transparent = true };
        Mesh[] shapes = [Primitives.Cube, Primitives.Sphere, Primitives.Cylinder, Primitives.Capsule];
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject("Mesh" + i);
            o.Transform.Position = new Vector3(i % 25 * 1.4f - 17f, 0.5f, i / 25 * 1.4f - 10f);
            o.Transform.Rotation = MathX.Euler(0, i * 17 % 360, 0);
            o.Transform.LocalScale = new Vector3(0.8f, i % 4 >= 2 ? 0.4f : 0.8f, 0.8f);
            o.AddComponent<MeshFilter>().Mesh = shapes[i % shapes.Length];
            o.AddComponent<MeshRenderer>().SharedMaterial = i % 25 == 12 ? glass : palette[i % palette.Length];
        }
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("Label" + i);
            o.Transform.Position = new Vector3(i % 10 * 3.4f - 15f, 1.6f, i / 10 * 5.5f - 9f);
            var t = o.AddComponent<TextMesh>();
            t.Text = "+" + (i * 37 % 900 + 10);
            t.FontSize = 40;
            t.Color = new Color(1f, 0.95f, 0.6f);
        }
        Hud();
    }

    private static void Hud()
    {
        var canvas = UI.Canvas("HUD");
        var root = canvas.Transform;
        var top = UI.Panel(root, "Top", UILayout.TopStrip(200), new Color(0.08f, 0.1f, 0.2f, 0.85f));
        UI.Button(top.Transform, "Menu", "≡", UILayout.Left(110, 0, 120, 120), new Color(0.15f, 0.18f, 0.35f), fontSize: 70, cornerRadius: 60);
        UI.Text(top.Transform, "Level", "LEVEL 12", UILayout.Center(0, 0, 400, 100), 64);
        var money = UI.Panel(top.Transform, "Money", UILayout.Right(-200, 0, 340, 110), new Color(0.05f, 0.06f, 0.12f), 55);
        UI.Image(money.Transform, "Coin", UILayout.Left(60, 0, 90, 90), Color.White, Texture2D.Solid(new Color(1f, 0.8f, 0.2f)), 45);
        UI.Text(money.Transform, "Amount", "12,345", UILayout.Right(-30, 0, 200, 90), 56, alignment: TextAnchor.MiddleRight);
        var bar = UI.Panel(root, "Progress", UILayout.Top(0, -240, 800, 40), new Color(0, 0, 0, 0.4f), 20);
        UI.Image(bar.Transform, "Fill", new UILayout(Vector2.Zero, new Vector2(0.6f, 1f), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero), new Color(0.3f, 0.9f, 0.4f), cornerRadius: 20);
        var bottom = UI.Panel(root, "Bottom", UILayout.BottomStrip(260), new Color(0.08f, 0.1f, 0.2f, 0.85f));
        string[] names = ["BUILD", "MERGE", "BOOST"];
        for (int i = 0; i < names.Length; i++)
        {
            var b = UI.Button(bottom.Transform, names[i], names[i], UILayout.Center((i - 1) * 330, 0, 300, 180), new Color(0.95f, 0.55f, 0.15f), fontSize: 54);
            UI.Text(b.Transform, "Cost", "$" + (i + 1) * 250, UILayout.Bottom(0, 12, 280, 50), 36);
        }
        UI.Text(root, "Hint", "Tap a tile to build", UILayout.Bottom(0, 300, 900, 70), 44, new Color(1, 1, 1, 0.8f));
    }

    /// <summary>The same frame as raylib calls only: meshes, labels and HUD precomputed once.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly (Raylib_cs.Mesh mesh, int material, Matrix4x4 model)[] meshes;
        private readonly Raylib_cs.Material[] materials;
        private readonly (string text, Vector2 at, float size, Raylib_cs.Color color)[] texts;
        private readonly (Rectangle rect, float roundness, Raylib_cs.Color color)[] panels;
        private readonly Matrix4x4 projection, view;
        private readonly Raylib_cs.Color background;
        private readonly Font font;

        public BareLoop(WindowHost host, World world)
        {
            var gpu = host.Renderer.Gpu;
            var cam = Camera.Main!;
            background = ToRl(cam.Background);
            projection = GlMath.Perspective(cam.FieldOfView, world.Screen.Width / (float)world.Screen.Height, cam.NearClip, cam.FarClip);
            view = GlMath.View(cam);
            font = gpu.Text.AtlasFor(40).Font;

            var mats = new List<Material>();
            var list = new List<(Raylib_cs.Mesh, int, Matrix4x4)>();
            var renderers = world.Components<MeshRenderer>();
            // Transparent ones last, as the engine draws them.
            foreach (bool transparent in new[] { false, true })
                foreach (var r in renderers)
                {
                    if (r.SharedMaterial!.Transparent != transparent) continue;
                    int m = mats.IndexOf(r.SharedMaterial);
                    if (m < 0) { m = mats.Count; mats.Add(r.SharedMaterial); }
                    list.Add((gpu.Meshes.Get(r.Mesh!, 0)!.Mesh, m, GlMath.ToGl(r.Transform.LocalToWorld)));
                }
            meshes = list.ToArray();
            materials = new Raylib_cs.Material[mats.Count];
            gpu.Lit.SetMaterial(mats[0], false);
            for (int i = 0; i < mats.Count; i++) materials[i] = RaylibMaterials.Create(gpu.Lit.Shader, ToRl(mats[i].Color));

            var t = new List<(string, Vector2, float, Raylib_cs.Color)>();
            float scale = Canvas.ScaleFor(world.Screen.Width, world.Screen.Height, Canvas.DefaultReference);
            foreach (var label in world.Components<TextMesh>())
            {
                var p = cam.WorldToScreenPoint(label.Transform.Position);
                t.Add((label.Text, new Vector2(p.X, world.Screen.Height - p.Y), label.FontSize * scale, ToRl(label.Color)));
            }
            var p2 = new List<(Rectangle, float, Raylib_cs.Color)>();
            world.Canvases.LayoutAll();
            foreach (var canvas in world.Canvases.InDrawOrder)
                foreach (var g in canvas.Graphics)
                {
                    var r = g.ScreenRect;
                    var rect = new Rectangle(r.X, world.Screen.Height - r.Y - r.Height, r.Width, r.Height);
                    if (g is UIText text) t.Add((text.Text, new Vector2(rect.X, rect.Y), text.FontSize * g.PixelScale.Y, ToRl(g.DisplayColor)));
                    else if (g is UIImage img)
                        p2.Add((rect, Math.Clamp(img.CornerRadius * g.PixelScale.Y * 2f / MathF.Min(rect.Width, rect.Height), 0f, 1f), ToRl(g.DisplayColor)));
                }
            texts = t.ToArray();
            panels = p2.ToArray();
        }

        public void Frame()
        {
            BeginDrawing();
            ClearBackground(background);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(view);
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            for (int i = 0; i < meshes.Length; i++) DrawMesh(meshes[i].mesh, materials[meshes[i].material], meshes[i].model);
            Rlgl.SetCullFace(1);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            for (int i = 0; i < panels.Length; i++) DrawRectangleRounded(panels[i].rect, panels[i].roundness, 12, panels[i].color);
            for (int i = 0; i < texts.Length; i++) DrawTextEx(font, texts[i].text, texts[i].at, texts[i].size, 0, texts[i].color);
            EndDrawing();
        }

        private static Raylib_cs.Color ToRl(Color c) => GlMath.ToRl(c);

        public void Dispose()
        {
            foreach (var m in materials) RaylibMaterials.Free(m);
        }
    }
}
