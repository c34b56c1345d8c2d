/*
 * Compares the engine's whole window frame with a hand-written raylib loop drawing the same
 * picture. Setup opens the window host first, builds the board with options taken from it and
 * connects the two; Frame then runs window frames and records their timings. Once those are done,
 * Extra builds BareLoop from the world as it stands, times it in the same window and reports the
 * ratio of the medians. BareLoop borrows the renderer's meshes, textures and font, so it must be
 * used before Teardown.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Engine.Color;

namespace Bench;

/// <summary>
/// The full circuit board (every zone bought, every socket filled at level 10, pulses running,
/// the HUD on top) drawn in a real window (Xvfb with software GL on CI). The same frame is then
/// drawn by a bare raylib loop that issues the same draws (one instanced draw per group of
/// alike meshes, as the engine batches them) from precomputed data, to show what the engine's
/// scene walk, sorting, batching, layout and caching cost on top. draws= is the engine's mesh
/// draw calls of the last frame.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    private const int BareWarmup = 300, BareFrames = 2000;
    private WindowHost host = null!;
    private HeadlessHost board = null!;
    private World world = null!;
    /// <summary>
    /// Filled in step, one index per measured frame; the length of the first also sets
    /// MeasuredFrames, so the three sizes must stay equal.
    /// </summary>
    private readonly double[] ours = new double[2000], engineCpu = new double[2000], native = new double[2000];
    private SessionOptions session = null!;
    private int frames;

    public string Name => "render";
    public int WarmupFrames => 300;
    public int MeasuredFrames => ours.Length;

    public void Setup()
    {
        // Stops here with the probe's reason when there is no display, before a window is opened.
        if (!DisplayProbe.Available(out string why)) throw new InvalidOperationException($"render benchmark: {why}");
        host = new WindowHost(new WindowOptions { Audio = false }) { Unthrottled = true };
        board = CircuitBoards.Open(host.WorldOptions(null, 1), int.MaxValue, out _);
        world = board.World;
        // As the game's window runs it: live input, Escape and the HOME button checked each frame.
        session = new SessionOptions
        {
            FixedFrameTime = true,
            EscapeEnds = true,
            Done = () => Game.Snake.RunnerPause.Find()?.homeRequested == true,
            StopRequested = () => false,
        };
        host.Connect(world, session);
    }

    /// <summary>One whole window frame, as the game's loop runs it (see WindowHost.Frame).</summary>
    public void Frame()
    {
        // A non-null result means the session ended; throwing keeps a run cut short from being
        // reported as a full one.
        if (host.Frame(world, session) is { } end) throw new InvalidOperationException($"render benchmark: the session ended ({end})");
        // The count includes warm-up: call 299 gives -1 and is dropped, call 300 fills index 0 and
        // call 2299 fills index 1999.
        int measured = frames++ - WarmupFrames;
        if (measured < 0 || measured >= ours.Length) return;
        ours[measured] = Micros(host.LastFrameTicks);
        native[measured] = Micros(host.LastNativeTicks);
        // What remains of the frame once the host's native share is taken off.
        engineCpu[measured] = Micros(host.LastFrameTicks - host.LastNativeTicks);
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
        // Draws is still readable below, as it only counts the array of meshes.
        bare.Dispose();
        double p50 = P(times, 0.5), p99 = P(times, 0.99);
        // Engine median over bare median: 3,000 µs against 2,000 µs would print 1.50.
        double ratio = P(ours, 0.5) / p50;
        return FormattableString.Invariant(
            $" ratio={ratio:0.00} draws={host.Renderer.MeshDrawCalls} bare_draws={bare.Draws} bare_p50={p50:0.0} bare_p99={p99:0.0}")
            + FormattableString.Invariant($" engine_cpu_p50={P(engineCpu, 0.5):0.0} engine_cpu_p99={P(engineCpu, 0.99):0.0} native_p50={P(native, 0.5):0.0}");
    }

    /// <summary>
    /// Stopwatch ticks to microseconds: at 10,000,000 ticks a second, 25,000 ticks are 2,500.
    /// </summary>
    private static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    private static double P(double[] values, double q)
    {
        // Sorting a copy leaves the caller's samples in frame order, still aligned across the
        // three arrays.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // With 2,000 values, 0.5 picks index 1000 and 0.99 picks index 1980; q must stay below 1
        // or the index passes the end.
        return sorted[(int)(sorted.Length * q)];
    }

    public void Teardown()
    {
        // The world is disconnected while both it and the window host still exist, and the host
        // goes last.
        host.Disconnect(world);
        board.Dispose();
        host.Dispose();
    }

    /// <summary>The same frame as raylib calls only: meshes, labels and HUD precomputed once.</summary>
    private sealed class BareLoop : IDisposable
    {
        /// <summary>
        /// One entry per draw call; the number of matrices decides between an instanced and a plain
        /// draw.
        /// </summary>
        private readonly (Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4[] models)[] meshes;
        private readonly List<Raylib_cs.Material> materials = new();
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

            // Visible renderers grouped as the engine groups them: opaque copies of a mesh in
            // one colour and texture together (instanced), transparent ones one by one, last.
            var list = new List<(Raylib_cs.Mesh, Raylib_cs.Material, Matrix4x4[])>();
            var visible = world.Components<MeshRenderer>().Where(r => r.IsVisible && r.Mesh is { VertexCount: > 0 }).ToList();
            var groups = visible.Where(r => !r.SharedMaterial!.Transparent)
                .GroupBy(r => (r.Mesh, r.SharedMaterial!.Shader, r.SharedMaterial.Color, r.SharedMaterial.MainTexture))
                .Select(g => g.ToList())
                .Concat(visible.Where(r => r.SharedMaterial!.Transparent).Select(r => new List<MeshRenderer> { r }));
            foreach (var g in groups)
            {
                var m = g[0].SharedMaterial!;
                // A group of one takes the plain lit shader because Frame draws it with DrawMesh,
                // which passes no per-instance matrices.
                var shader = g.Count > 1 && gpu.LitInstanced is not null ? gpu.LitInstanced.Shader : gpu.Lit.Shader;
                var material = RaylibMaterials.Create(shader, ToRl(m.Color));
                RaylibMaterials.SetTexture(ref material, gpu.Textures.Get(m.MainTexture, 0));
                materials.Add(material);
                // Transforms are converted and stored now, so later movement in the world does not
                // reach the bare loop.
                list.Add((gpu.Meshes.Get(g[0].Mesh!, 0)!.Mesh, material, g.Select(r => GlMath.ToGl(r.Transform.LocalToWorld)).ToArray()));
            }
            meshes = list.ToArray();

            var t = new List<(string, Vector2, float, Raylib_cs.Color)>();
            float scale = Canvas.ScaleFor(world.Screen.Width, world.Screen.Height, Canvas.DefaultReference);
            foreach (var label in world.Components<TextMesh>())
            {
                var p = cam.WorldToScreenPoint(label.Transform.Position);
                // The Y axis is flipped for raylib, which measures from the top: on a 1,080-pixel
                // screen, a point at 200 is drawn at 880.
                t.Add((label.Text, new Vector2(p.X, world.Screen.Height - p.Y), label.FontSize * scale, ToRl(label.Color)));
            }
            var p2 = new List<(Rectangle, float, Raylib_cs.Color)>();
            // Layout runs first because the rectangles read below depend on it.
            world.Canvases.LayoutAll();
            foreach (var canvas in world.Canvases.InDrawOrder)
                foreach (var g in canvas.Graphics)
                {
                    var r = g.ScreenRect;
                    // The flip has to give the top edge, so the height comes off too: Y 100 and
                    // height 50 on a 1,080-pixel screen start at 930.
                    var rect = new Rectangle(r.X, world.Screen.Height - r.Y - r.Height, r.Width, r.Height);
                    // Text and images are kept and other graphics skipped. Raylib takes roundness
                    // as a fraction of half the shorter side: a 10-pixel radius on a 100 by 40
                    // panel gives 10 * 2 / 40 = 0.5.
                    if (g is UIText text) t.Add((text.Text, new Vector2(rect.X, rect.Y), text.FontSize * g.PixelScale.Y, ToRl(g.DisplayColor)));
                    else if (g is UIImage img)
                        p2.Add((rect, Math.Clamp(img.CornerRadius * g.PixelScale.Y * 2f / MathF.Min(rect.Width, rect.Height), 0f, 1f), ToRl(g.DisplayColor)));
                }
            texts = t.ToArray();
            panels = p2.ToArray();
        }

        public int Draws => meshes.Length;

        public void Frame()
        {
            BeginDrawing();
            ClearBackground(background);
            // Flushes anything already batched before the matrices change, since raylib would
            // otherwise draw it with the new ones.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves the 2D projection, which the PopMatrix after the meshes brings back for the
            // HUD.
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(view);
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            for (int i = 0; i < meshes.Length; i++)
            {
                var (mesh, material, models) = meshes[i];
                if (models.Length > 1) DrawMeshInstanced(mesh, material, models, models.Length);
                else DrawMesh(mesh, material, models[0]);
            }
            // Puts back the cull setting changed for the meshes, so neither the HUD nor the next
            // frame inherits it.
            Rlgl.SetCullFace(1);
            // The batch is flushed again while the 3D matrices are still loaded.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            // With the depth test off, call order decides what covers what, so panels come before
            // texts.
            for (int i = 0; i < panels.Length; i++) DrawRectangleRounded(panels[i].rect, panels[i].roundness, 12, panels[i].color);
            for (int i = 0; i < texts.Length; i++) DrawTextEx(font, texts[i].text, texts[i].at, texts[i].size, 0, texts[i].color);
            EndDrawing();
        }

        private static Raylib_cs.Color ToRl(Color c) => GlMath.ToRl(c);

        public void Dispose()
        {
            // Frees just the materials created in the constructor; the meshes, textures and font
            // belong to the renderer.
            foreach (var m in materials) RaylibMaterials.Free(m);
        }
    }
}
