/*
 * Renders a world's meshes in one Draw call per camera and frame. Gather fills the opaque and
 * transparent lists, SetLights hands the light to the shader programs, and SortOpaque orders small
 * keys that point back into the opaque list. Draw then walks the sorted keys in runs: two or more
 * matching items go to DrawBatch, single ones and transparent items to DrawOne. Both write into
 * the shared gpu.Material, and the bound fields remember what DrawOne last put there so that it
 * can skip repeated setup.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws every visible mesh renderer: opaque queues first (sorted to share materials), then
/// transparent ones back to front without depth writes. Lit by the scene's first enabled
/// directional light, or a soft default sun when there is none.
/// Opaque copies of one mesh that look alike (same shader, colour and texture, even from
/// different material instances) go out as one instanced draw, so a board of a few shapes in
/// a few colours costs a few draw calls however many parts it holds.
/// </summary>
internal sealed class MeshPass
{
    private static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
    private readonly GpuResources gpu;
    private readonly List<DrawItem> opaque = new(256);
    private readonly List<DrawItem> transparent = new(64);
    /// <summary>
    /// Stands in for renderers that have no shared material.
    /// </summary>
    private readonly Material fallback = new("Default");
    /// <summary>
    /// What DrawOne last wrote into gpu.Material. Any other code that changes that material must
    /// null these, as DrawBatch does, or the next DrawOne may draw with the wrong shader or colour.
    /// </summary>
    private MeshProgram? boundProgram;
    private Material? boundMaterial;
    private int boundVersion;
    /// <summary>
    /// Scratch for one batch's matrices. It only grows, so entries past the current count are left
    /// over from earlier batches.
    /// </summary>
    private Matrix4x4[] instanceTransforms = new Matrix4x4[64];
    private DrawKey[] order = new DrawKey[256];

    public MeshPass(GpuResources gpu) => this.gpu = gpu;

    /// <summary>
    /// Draws issued by the latest Draw, where an instanced batch counts as one; 0 when nothing was
    /// gathered.
    /// </summary>
    public int DrawCalls { get; private set; }

    public void Draw(World world, Camera camera, long frame)
    {
        Gather(world, camera);
        DrawCalls = 0;
        if (opaque.Count + transparent.Count == 0) return;
        SetLights(world);
        // Forgets the last call's binding, so the first single draw sets its material up in full.
        boundMaterial = null;
        boundProgram = null;

        // Front faces wind clockwise on screen (see GlMath.View), so the counter-clockwise ones go.
        Rlgl.EnableBackfaceCulling();
        // 0 selects GL's front faces for culling; the matching call with 1 near the end puts back
        // GL's usual back-face culling.
        Rlgl.SetCullFace(0);
        // The span looks straight into the list's storage, so nothing may be added to opaque until
        // the loop below is done.
        var items = CollectionsMarshal.AsSpan(opaque);
        var sorted = SortOpaque(items);
        // Each pass takes one run and jumps to its end. Sorted items A A A B C give one batch of
        // three, then two single draws. Without instancing, end stays at i + 1 and each item is
        // drawn alone.
        for (int i = 0; i < sorted.Length;)
        {
            int end = i + 1;
            if (gpu.LitInstanced is not null)
                while (end < sorted.Length && Batches(items[sorted[i].Item], items[sorted[end].Item])) end++;
            if (end - i >= 2) DrawBatch(items, sorted[i..end], frame);
            else DrawOne(items[sorted[i].Item], world, frame);
            i = end;
        }
        if (transparent.Count > 0)
        {
            // These items are sorted whole and never batched, since blending depends on their
            // order from far to near.
            transparent.Sort(DrawOrder.Transparent);
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++) DrawOne(transparent[i], world, frame);
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(1);
        // Emptying the lists here also drops their references to meshes and materials until the
        // next frame.
        opaque.Clear();
        transparent.Clear();
    }

    private void Gather(World world, Camera camera)
    {
        opaque.Clear();
        transparent.Clear();
        var renderers = world.Components<MeshRenderer>();
        var camPos = camera.Transform.Position;
        var camFwd = camera.Transform.Forward;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible) continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var mat = r.SharedMaterial ?? fallback;
            var model = r.Transform.LocalToWorld;
            // Depth is taken at the centre of the bounds rather than the transform's origin, which
            // may lie well away from the visible shape.
            var centre = Vector3.Transform(mesh.Bounds.Center, model);
            var item = new DrawItem
            {
                Mesh = mesh,
                Material = mat,
                Model = model,
                Depth = Vector3.Dot(centre - camPos, camFwd),
                Queue = mat.RenderQueue,
                BatchKey = BatchKey(mesh, mat),
            };
            (mat.Transparent ? transparent : opaque).Add(item);
        }
    }

    /// <summary>
    /// Starts from the default sun and overwrites all three values together when a usable light is
    /// found; later lights are ignored. Each program gets the result, because any of them may be
    /// used this frame.
    /// </summary>
    private void SetLights(World world)
    {
        Vector3 dir = DefaultSun, color = new(0.85f), ambient = new(0.42f, 0.42f, 0.48f);
        var lights = world.Components<DirectionalLight>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.Enabled || !l.Alive || !l.Owner.ActiveInHierarchy) continue;
            dir = MathX.Normalize(l.Direction);
            color = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            ambient = new Vector3(l.Ambient.R, l.Ambient.G, l.Ambient.B);
            break;
        }
        float t = world.Time.GameTime;
        gpu.Lit.SetLight(dir, color, ambient);
        gpu.Snake.SetLight(dir, color, ambient);
        gpu.SourceSpace.SetLight(dir, color, ambient);
        gpu.LitInstanced?.SetLight(dir, color, ambient);
        gpu.Snake.SetTime(t);
    }

    // Only the plain lit shader batches: it reads nothing from a material but these values.
    private static bool Batchable(Material m) => m.Shader is not ("SnakeBody" or "SourceSpace") && !m.TwoSided;

    /// <summary>
    /// Compares by value what the lit shader takes from a material, and textures by identity, so
    /// two separate instances with equal settings can share a draw.
    /// </summary>
    private static bool LooksAlike(Material a, Material b) => ReferenceEquals(a, b)
        || (a.Shader == b.Shader && a.Color == b.Color && ReferenceEquals(a.MainTexture, b.MainTexture)
            && a.MainTextureScale == b.MainTextureScale && a.MainTextureOffset == b.MainTextureOffset);

    /// <summary>
    /// The real test for sharing a draw. The sort only brings candidates together, and each one is
    /// compared with the run's first item.
    /// </summary>
    private static bool Batches(in DrawItem first, in DrawItem next) =>
        ReferenceEquals(first.Mesh, next.Mesh) && first.Queue == next.Queue
        && Batchable(first.Material) && LooksAlike(first.Material, next.Material);

    /// <summary>
    /// A hash can collide, so equal keys prove nothing by themselves. A collision may split a run,
    /// but Batches still keeps unlike items apart. Texture scale and offset are left to that check.
    /// </summary>
    private static int BatchKey(Mesh mesh, Material m) => System.HashCode.Combine(
        RuntimeHelpers.GetHashCode(mesh), m.Shader, m.Color, m.MainTexture is null ? 0 : RuntimeHelpers.GetHashCode(m.MainTexture));

    // Sorting the items themselves would move their matrices about; their small keys are sorted instead.
    private ReadOnlySpan<DrawKey> SortOpaque(ReadOnlySpan<DrawItem> items)
    {
        // Grows at least twofold to avoid frequent reallocation: from 256, 300 items give 512
        // keys, while 600 items give 600.
        if (order.Length < items.Length) order = new DrawKey[Math.Max(items.Length, order.Length * 2)];
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            order[i] = new DrawKey
            {
                Queue = item.Queue,
                BatchKey = item.BatchKey,
                Material = RuntimeHelpers.GetHashCode(item.Material),
                Depth = item.Depth,
                Item = i,
            };
        }
        // Only the part filled this frame is sorted and returned; keys beyond it are stale. The
        // result points into order and is valid until the next call.
        var keys = order.AsSpan(0, items.Length);
        keys.Sort(DrawOrder.Opaque);
        return keys;
    }

    /// <summary>
    /// Draws a run that Batches has accepted, so the first item's mesh and material speak for all
    /// and only the matrices differ.
    /// </summary>
    private void DrawBatch(ReadOnlySpan<DrawItem> items, ReadOnlySpan<DrawKey> run, long frame)
    {
        ref readonly var first = ref items[run[0].Item];
        var mesh = gpu.Meshes.Get(first.Mesh, frame);
        // A mesh with vertices but no triangles passes Gather and is dropped here, without
        // counting as a draw.
        if (mesh is null) return;
        int count = run.Length;
        if (instanceTransforms.Length < count) instanceTransforms = new Matrix4x4[Math.Max(count, instanceTransforms.Length * 2)];
        for (int i = 0; i < count; i++) instanceTransforms[i] = GlMath.ToGl(items[run[i].Item].Model);
        var program = gpu.LitInstanced!;
        var m = first.Material;
        program.SetMaterial(m, m.Shader is "Unlit" or "Sprite");
        gpu.Material.Shader = program.Shader;
        RaylibMaterials.SetColor(ref gpu.Material, GlMath.ToRl(m.Color));
        RaylibMaterials.SetTexture(ref gpu.Material, gpu.Textures.Get(m.MainTexture, frame));
        using (NativeTime.Measure()) DrawMeshInstanced(mesh.Mesh, gpu.Material, instanceTransforms, count);
        DrawCalls++;
        // gpu.Material now holds the instanced shader, so the next DrawOne must not take its
        // earlier binding as still in place.
        boundMaterial = null;
        boundProgram = null;
    }

    private void DrawOne(in DrawItem item, World world, long frame)
    {
        var mesh = gpu.Meshes.Get(item.Mesh, frame);
        if (mesh is null) return;
        var m = item.Material;
        var program = m.Shader switch { "SnakeBody" => gpu.Snake, "SourceSpace" => gpu.SourceSpace, _ => gpu.Lit };
        var texture = m.MainTexture;
        // Setup is repeated when the material, its version or the program differs. Three
        // neighbours sharing one unchanged material cost one setup and three draws.
        if (!ReferenceEquals(m, boundMaterial) || m.Version != boundVersion || !ReferenceEquals(program, boundProgram))
        {
            program.SetMaterial(m, m.Shader is "Unlit" or "Sprite");
            gpu.Material.Shader = program.Shader;
            RaylibMaterials.SetColor(ref gpu.Material, GlMath.ToRl(m.Color));
            RaylibMaterials.SetTexture(ref gpu.Material, gpu.Textures.Get(texture, frame));
            boundMaterial = m;
            boundVersion = m.Version;
            boundProgram = program;
        }
        else if (texture is not null)
        {
            // Keep the texture's last-used mark fresh and pick up pixel edits.
            RaylibMaterials.SetTexture(ref gpu.Material, gpu.Textures.Get(texture, frame));
        }
        var model = GlMath.ToGl(item.Model);
        using (NativeTime.Measure())
        {
            // Culling is off just for this draw, so both faces show; it is turned on again because
            // the following items rely on it.
            if (m.TwoSided) Rlgl.DisableBackfaceCulling();
            DrawMesh(mesh.Mesh, gpu.Material, model);
            if (m.TwoSided) Rlgl.EnableBackfaceCulling();
        }
        DrawCalls++;
    }
}
