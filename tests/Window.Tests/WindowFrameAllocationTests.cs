/*
 * Steps a busy scene frame by frame and adds up the managed bytes each host.Frame call allocates.
 * Everything.Build fills the scene when TestScene.Load loads it, and Everything.Change alters it
 * before each frame. The whole loop is one job on the window's thread, which matters because the
 * allocation counter is per thread. The first 300 frames only warm things up; the other 300 are
 * summed and must come to exactly zero.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Raylib;
using Xunit;

namespace Window.Tests;

/// <summary>
/// The whole window frame (window sync, live input, the world's step, every render pass, the
/// overlay, the present) makes no garbage once warm, so steady play never wakes the collector.
/// </summary>
[Collection("Window")]
public sealed class WindowFrameAllocationTests(WindowFixture window)
{
    [WindowFact]
    public void A_warm_window_frame_of_a_scene_using_every_pass_allocates_nothing()
    {
        var (allocated, drawCalls, frames) = window.Run(host =>
        {
            var scene = new Everything();
            using var world = TestScene.Load(host, scene.Build);
            // Both callbacks are supplied so that polling them is part of the measured frame;
            // neither ends the session.
            var session = new SessionOptions { FixedFrameTime = true, EscapeEnds = true, Done = () => false, StopRequested = () => false };
            host.Connect(world, session);
            // The window is shared with other tests, so the overlay's state is put back in the
            // finally block, also when an assertion fails.
            bool overlay = host.OverlayVisible;
            host.OverlayVisible = true;
            try
            {
                long bytes = 0;
                int measured = 0;
                // Past the texture and mesh caches' sweep (every 120 frames) at least twice.
                for (int i = 0; i < 600; i++)
                {
                    // Runs before the first reading, so what the changes themselves allocate is
                    // not counted, only what the frame does in response to them.
                    scene.Change(i);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    var end = host.Frame(world, session);
                    // Read before Assert.Null, keeping the assertion out of the sum.
                    long after = GC.GetAllocatedBytesForCurrentThread();
                    Assert.Null(end);
                    if (i < 300) continue;
                    bytes += after - before;
                    measured++;
                }
                // The expected 5 (1 + 4) or 12 (8 + 4) covers meshes alone: sprite, particles,
                // texts and UI add nothing to it.
                return (bytes, host.Renderer.MeshDrawCalls, measured);
            }
            finally
            {
                host.OverlayVisible = overlay;
                host.Disconnect(world);
            }
        });
        // 600 − 300 frames; guards against a zero sum that came from measuring nothing.
        Assert.Equal(300, frames);
        // Eight alike cubes as one instanced draw (or eight without instancing), the sphere, the
        // snake-shaded cylinder, the rewritten strip and the transparent quad.
        Assert.Contains(drawCalls, new[] { 5, 12 });
        Assert.Equal(0, allocated);
    }

    /// <summary>Something for every pass, and things that change each frame as a game's do.</summary>
    private sealed class Everything
    {
        /// <summary>
        /// Reused for both texts. 16 characters hold any int (at most 11) plus a short suffix.
        /// </summary>
        private readonly char[] digits = new char[16];
        /// <summary>
        /// Four pairs of points, the lower at even and the upper at odd indices.
        /// </summary>
        private readonly Vector3[] strip = new Vector3[8];
        private Mesh wave = null!;
        private Texture2D pixels = null!;
        private TextMesh label = null!;
        private UIText money = null!;
        private SceneObject spinner = null!;
        private Material tinted = null!;

        /// <summary>
        /// Has to run before Change, which uses the fields set here without null checks.
        /// </summary>
        public void Build(Scene _)
        {
            TestScene.Camera(new Vector3(0, 2, -9), new Vector3(10, 0, 0));
            TestScene.Sun(new Vector3(50, 30, 0));
            // Separate materials that look alike still batch.
            for (int i = 0; i < 8; i++)
                TestScene.Shape(Primitives.Cube, new Vector3(-3.5f + i, -1.5f, 0), new Vector3(0.6f), new Color(0.3f, 0.6f, 0.9f), name: "Cube" + i);
            spinner = TestScene.Shape(Primitives.Sphere, new Vector3(-2, 1, 0), Vector3.One, new Color(1f, 0.5f, 0.2f), name: "Spinner").Owner;
            // The sphere's own material, so Change can recolour it while the eight cubes stay
            // alike and keep batching.
            tinted = spinner.GetComponent<MeshRenderer>()!.SharedMaterial!;
            TestScene.Shape(Primitives.Cylinder, new Vector3(2, 1, 0), Vector3.One, Color.White, "SnakeBody", "Body");
            var glass = TestScene.Shape(Primitives.Quad, new Vector3(0, 0.5f, -1), new Vector3(2f), new Color(1, 1, 1, 0.4f), "Unlit", "Glass");
            glass.SharedMaterial!.Transparent = true;

            wave = new Mesh("Wave");
            for (int i = 0; i < 4; i++) (strip[2 * i], strip[2 * i + 1]) = (new Vector3(i, 0, 0), new Vector3(i, 1, 0));
            wave.SetVertices(strip);
            // Six triangles over the three quads between neighbouring pairs; only positions change
            // later, so these indices stay valid.
            wave.SetTriangles([0, 1, 2, 2, 1, 3, 2, 3, 4, 4, 3, 5, 4, 5, 6, 6, 5, 7]);
            // Shape needs a mesh to start with; the quad is replaced by the strip on the next
            // line.
            var waveObject = TestScene.Shape(Primitives.Quad, new Vector3(-1.5f, 2.5f, 0), Vector3.One, Color.White, "Lit", "Strip").Owner;
            waveObject.GetComponent<MeshFilter>()!.Mesh = wave;

            // Shown by both the sprite and the UI picture, so one rewrite reaches two drawing
            // paths.
            pixels = new Texture2D(8, 8, "Pixels");
            var sprite = new SceneObject("Sprite");
            sprite.Transform.Position = new Vector3(3, -1, -1);
            sprite.AddComponent<SpriteRenderer>().Sprite = pixels;
            var fx = new SceneObject("Sparks").AddComponent<ParticleEffect>();
            fx.Rate = 120f;
            fx.MaxParticles = 64;

            var labelObject = new SceneObject("Label");
            labelObject.Transform.Position = new Vector3(0, 2.5f, 0);
            label = labelObject.AddComponent<TextMesh>();
            label.FontSize = 60;

            var canvas = UI.Canvas();
            UI.Image(canvas.Transform, "Picture", UILayout.TopLeft(40, -40, 200, 200), Color.White, pixels, cornerRadius: 24);
            UI.Button(canvas.Transform, "Buy", "BUY", UILayout.Bottom(0, 120, 500, 140), new Color(0.2f, 0.7f, 0.3f), () => { });
            money = UI.Text(canvas.Transform, "Money", "", UILayout.Top(0, -300, 900, 160), fontSize: 110);
        }

        /// <summary>
        /// Everything derives from the frame number, so each run makes the same changes. The money
        /// text grows from "959$" at frame 7 to "1096$" at frame 8, while the label falls from
        /// "49x" back to "0x".
        /// </summary>
        public void Change(int frame)
        {
            // Texts that count up (lengths change now and then), a mesh and a texture rewritten in place,
            // a moving object and a material edit.
            int n = Format(frame * 137, "$");
            money.SetText(digits.AsSpan(0, n));
            // Overwriting the buffer here is fine: SetText was given a span, which an object
            // cannot keep in a field.
            n = Format(frame % 50, "x");
            label.SetText(digits.AsSpan(0, n));
            // Moves just the upper points, between 0.7 and 1.3.
            for (int i = 0; i < 4; i++) strip[2 * i + 1].Y = 1f + 0.3f * MathF.Sin(frame * 0.1f + i);
            wave.SetVertices(strip);
            // Walks the 8 × 8 texture row by row, frame 10 giving (2, 1), and starts again after
            // 64 frames.
            pixels.SetPixel(frame % 8, frame / 8 % 8, new Color(frame % 3 / 2f, 0.5f, 1f));
            pixels.Apply();
            spinner.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(frame * 0.05f, 0, 0);
            tinted.Color = new Color(1f, 0.5f + 0.5f * MathF.Sin(frame * 0.02f), 0.2f);
        }

        /// <summary>
        /// Writes into digits without making a string and returns the length used: 411 with "$"
        /// gives 4. The next call overwrites the result.
        /// </summary>
        private int Format(int value, string suffix)
        {
            value.TryFormat(digits, out int written);
            suffix.AsSpan().CopyTo(digits.AsSpan(written));
            return written + suffix.Length;
        }
    }
}
