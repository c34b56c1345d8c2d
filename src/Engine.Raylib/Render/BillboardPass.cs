/*
 * Turns visible sprite renderers and active particle effects into camera-facing quads through
 * Rlgl's immediate-style vertex calls. Draw filters the sprites into a reused list with their
 * depths, sorts it and emits one textured quad per sprite, then emits each effect's particles as a
 * run of quads sharing the dot texture. Both kinds end in Quad and Vertex, which build corners
 * from the camera's right and up vectors. Culling and depth writes are off from the first native
 * block to the last, so an early return between them would leave that state behind.
 */
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Sprites and particles as quads facing the camera, after the meshes: depth-tested against
/// them but not writing depth, sprites back to front, particles as soft dots.
/// </summary>
internal sealed class BillboardPass
{
    private readonly GpuResources gpu;
    private readonly List<SpriteItem> sprites = new();

    public BillboardPass(GpuResources gpu) => this.gpu = gpu;

    public void Draw(World world, Camera camera, long frame)
    {
        var camT = camera.Transform;
        Vector3 right = camT.Right, up = camT.Up, camPos = camT.Position, fwd = camT.Forward;
        var spriteList = world.Components<SpriteRenderer>();
        var effects = world.Components<ParticleEffect>();
        // Leaves before any GL state is touched, so there is nothing to restore.
        if (spriteList.Count == 0 && effects.Count == 0) return;

        using (NativeTime.Measure())
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
        }

        sprites.Clear();
        for (int i = 0; i < spriteList.Count; i++)
        {
            var s = spriteList[i];
            if (!s.IsVisible || s.Color.A <= 0f) continue;
            // Depth is measured along the view axis, not as straight distance: a sprite 5 ahead
            // and 12 to the side has depth 5, not 13.
            float depth = Vector3.Dot(s.Transform.Position - camPos, fwd);
            if (depth <= camera.NearClip) continue;
            sprites.Add(new SpriteItem { Sprite = s, Depth = depth });
        }
        sprites.Sort(SpriteItem.BackToFront);
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i].Sprite;
            var tex = gpu.Textures.Get(s.Sprite, frame);
            var scale = s.Transform.LossyScale;
            // Half extents, because Quad works outwards from the centre: size 2 × 1 at scale 3
            // gives 3 and 1.5. The transform's rotation plays no part.
            var half = new Vector2(s.Size.X * scale.X, s.Size.Y * scale.Y) * 0.5f;
            var position = s.Transform.Position;
            using var native = NativeTime.Measure();
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Quad(position, right * half.X, up * half.Y, GlMath.ToRl(s.Color));
            Rlgl.End();
        }

        var dot = gpu.Textures.Get(gpu.Dot, frame);
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (fx.ParticleCount == 0 || !fx.Owner.ActiveInHierarchy) continue;
            var particles = fx.Particles;
            bool local = !fx.WorldSpace;
            // Local particles move with their effect's transform. Only the position goes through
            // the matrix, so p.Size is in world units either way.
            var toWorld = local ? fx.Transform.LocalToWorld : Matrix4x4.Identity;
            // Each quad's few sums sit between its vertex calls, so the effect is timed whole.
            using var native = NativeTime.Measure();
            Rlgl.SetTexture(dot.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Color.A <= 0f || p.Size <= 0f) continue;
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float h = p.Size * 0.5f;
                Quad(pos, right * h, up * h, GlMath.ToRl(p.Color));
            }
            Rlgl.End();
        }
        using (NativeTime.Measure())
        {
            Rlgl.SetTexture(0);
            // Rlgl buffers vertices, so they must be flushed before the next two calls, or the
            // waiting quads would be drawn with depth writes on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    // v = 0 at the bottom: engine textures are stored bottom row first.
    private static void Quad(Vector3 c, Vector3 r, Vector3 u, RlColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(c - r + u, 0, 1);
        Vertex(c - r - u, 0, 0);
        Vertex(c + r - u, 1, 0);
        Vertex(c + r + u, 1, 1);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // The texture coordinate must come first, since Vertex3f stores the current one with the
        // vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
