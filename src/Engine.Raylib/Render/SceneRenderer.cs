using System;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws one world into the current raylib frame; it is the world's <see cref="World.Render"/>.
/// Order: clear to the main camera's background, opaque then transparent meshes, sprites and
/// particles, world labels, then the screen UI on top. Without a main camera only the UI draws.
/// </summary>
public sealed class SceneRenderer
{
    private static readonly Color NoCamera = new(0.08f, 0.09f, 0.12f);
    private readonly GpuResources gpu;
    private readonly MeshPass meshes;
    private readonly BillboardPass billboards;
    private readonly LabelPass labels;
    private readonly CanvasPass canvases;
    private readonly Action draw;
    private World? world;
    private long frame;

    internal SceneRenderer(GpuResources gpu)
    {
        this.gpu = gpu;
        meshes = new MeshPass(gpu);
        billboards = new BillboardPass(gpu);
        labels = new LabelPass(gpu);
        canvases = new CanvasPass(gpu);
        draw = Draw;
    }

    /// <summary>Mesh draw calls of the last frame.</summary>
    public int MeshDrawCalls => meshes.DrawCalls;

    internal MeshCache MeshCache => gpu.Meshes;
    internal GpuResources Gpu => gpu;

    /// <summary>Makes this renderer the world's render step.</summary>
    public void Attach(World w)
    {
        world = w;
        w.Render = draw;
    }

    public void Detach()
    {
        if (world is not null && world.Render == draw) world.Render = null;
        world = null;
    }

    /// <summary>Draws the attached world now (between BeginDrawing and EndDrawing).</summary>
    public void Draw()
    {
        var w = world;
        if (w is null) return;
        frame++;
        try
        {
            w.Canvases.LayoutAll();
            var camera = Camera.FindMain(w);
            using (NativeTime.Measure()) ClearBackground(GlMath.ToRl((camera?.Background ?? NoCamera).WithAlpha(1f)));
            if (camera is not null) DrawWorld(w, camera);
            gpu.Ui.Begin();
            if (camera is not null) labels.Draw(w, camera);
            canvases.Draw(w, frame);
            gpu.Ui.End();
        }
        catch (Exception e)
        {
            w.ReportException(e, "renderer");
        }
        if (frame % 120 == 0) gpu.Sweep(frame);
    }

    private void DrawWorld(World w, Camera camera)
    {
        var s = w.Screen;
        float aspect = s.Height == 0 ? 1f : s.Width / (float)s.Height;
        var projection = GlMath.Perspective(camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        var view = GlMath.View(camera);
        using (NativeTime.Measure())
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(view);
            Rlgl.EnableDepthTest();
        }

        meshes.Draw(w, camera, frame);
        billboards.Draw(w, camera, frame);

        using (NativeTime.Measure())
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
        }
    }
}
