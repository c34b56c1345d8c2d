/*
 * Draws small scenes through the renderer and checks the captured pixels for projection, culling,
 * lighting, blending, mesh updates, textures and UI. Each test hands window.Run a function that
 * builds a scene with TestScene and shoots it to an image. Where a check depends on the camera,
 * the function also projects world points while the world is still loaded. The assertions run
 * afterwards on the returned values. The tests share the fixture's window, and the mesh cache
 * counters are compared as differences, not as totals.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Window.Tests;

/// <summary>The renderer drawing small scenes in a real window, checked pixel by pixel.</summary>
[Collection("Window")]
public sealed class RendererTests(WindowFixture window)
{
    private static readonly Color Red = new(1f, 0.25f, 0.2f);

    [WindowFact]
    public void Lit_cube_ui_bar_and_text_land_in_their_regions()
    {
        var green = new Color(0.15f, 0.8f, 0.3f);
        var img = window.Run(host => TestScene.Shoot(host, "cube-bar-text", _ =>
        {
            TestScene.Camera(new Vector3(0, 0, -5), Vector3.Zero);
            TestScene.Sun(Vector3.Zero);
            TestScene.Shape(Primitives.Cube, Vector3.Zero, new Vector3(1.5f), Red);
            var canvas = UI.Canvas();
            UI.Image(canvas.Transform, "Bar", UILayout.TopStrip(160), green);
            UI.Text(canvas.Transform, "Hello", "HELLO", UILayout.Bottom(0, 260, 1000, 220), 150, Color.White);
        }));

        Assert.Equal((540, 960), (img.Width, img.Height));
        var centre = img.At(270, 480);
        // Red on its own is about (255, 64, 51); the wide bounds leave room for what the lighting
        // does to the shade.
        Assert.True(centre.R > 200 && centre.G < 110 && centre.B < 110, $"cube centre is {centre}");
        // 160 canvas units at half scale: the top 80 rows are the bar.
        Assert.Equal(520 * 70, img.Count(10, 5, 520, 70, p => p.Near(green)));
        // Row 90 is ten rows below the bar's lower edge, so a bar drawn too tall fails here.
        Assert.True(img.At(270, 90).Near(TestScene.Backdrop), $"below the bar is {img.At(270, 90)}");
        // The text box at half scale: 1000 units make 500 px, centred from x = 20; its lower edge
        // is 130 px above the bottom, at row 830, and 110 px of height put its top at row 720.
        int white = img.Count(20, 720, 500, 110, p => p.Brightness > 660);
        // Background must show between the letters as well, since a solid white block would
        // satisfy the white count alone.
        int dark = img.Count(20, 720, 500, 110, p => p.Near(TestScene.Backdrop));
        Assert.True(white > 400 && dark > 400, $"text box: {white} white, {dark} background pixels");
        Assert.True(img.At(4, 955).Near(TestScene.Backdrop) && img.At(535, 955).Near(TestScene.Backdrop));
    }

    [WindowFact]
    public void Objects_appear_where_the_engine_camera_projects_them()
    {
        // Unlit cubes of distinct colours around a turned, tilted camera: a flipped axis or a
        // wrong matrix order moves them away from the engine's own projection.
        var cubes = new (Vector3 pos, Color color)[]
        {
            (new(0, 2, 0), new(1, 0, 0)),
            (new(1.8f, 0, 2), new(0, 1, 0)),
            (new(-1.5f, 1, 1), new(0, 0, 1)),
            (new(1, -2, -1), new(1, 1, 0)),
            (new(1.5f, 4, 4), new(1, 0, 1)),
        };
        var (img, points) = window.Run(host =>
        {
            using var world = TestScene.Load(host, _ =>
            {
                TestScene.Camera(new Vector3(0, 1, -9), new Vector3(8, -5, 0));
                foreach (var (pos, color) in cubes) TestScene.Shape(Primitives.Cube, pos, new Vector3(0.7f), color, "Unlit");
            });
            var shot = TestScene.Shoot(host, world, "projection");
            // The points come from the same camera that drew the shot, so pixels and projection
            // can be compared directly.
            var cam = Camera.Main!;
            var pts = new List<Vector3>();
            foreach (var (pos, _) in cubes) pts.Add(cam.WorldToScreenPoint(pos));
            return (shot, pts);
        });
        for (int i = 0; i < cubes.Length; i++)
        {
            var p = points[i];
            // This guards the pixel check below: AtScreen clamps to the image, so a point off
            // screen would silently read an unrelated edge pixel.
            Assert.True(p.Z > 1 && p.X > 20 && p.X < 520 && p.Y > 20 && p.Y < 940, $"cube {i} is off screen at {p}");
            var pixel = img.AtScreen(p.X, p.Y);
            // The cubes are unlit, so the pixel has to match the given colour closely and the
            // tolerance can be small.
            Assert.True(pixel.Near(cubes[i].color, 12), $"cube {i} at {p}: pixel {pixel}");
        }
    }

    [WindowFact]
    public void Front_faces_draw_and_back_faces_are_culled()
    {
        var img = window.Run(host => TestScene.Shoot(host, "culling", _ =>
        {
            TestScene.Camera(new Vector3(0, 0, -4), Vector3.Zero);
            TestScene.Shape(Primitives.Quad, new Vector3(-1.1f, 0, 0), new Vector3(1.5f), Color.White, "Unlit", "Facing");
            var away = TestScene.Shape(Primitives.Quad, new Vector3(1.1f, 0, 0), new Vector3(1.5f), Color.White, "Unlit", "Away");
            // Half a turn about Y shows the camera the quad's back; apart from its side of the
            // screen, it matches the facing one.
            away.Transform.Rotation = MathX.Euler(0, 180, 0);
            // Seen from inside, a closed mesh shows nothing.
            TestScene.Shape(Primitives.Cube, new Vector3(0, 0, -4), new Vector3(3f), Red, "Unlit", "Around");
        }));
        // At 4 units from the camera one unit is about 208 px, so the left quad reaches to about x
        // = 197 and the right one begins near 343. Both samples lie well inside.
        Assert.True(img.At(160, 480).Near(Color.White, 8), $"facing quad: {img.At(160, 480)}");
        // The cube around the camera has a face 1.5 units ahead; if its inside were drawn, red
        // would cover both samples and fail both checks.
        Assert.True(img.At(380, 480).Near(TestScene.Backdrop), $"quad facing away: {img.At(380, 480)}");
    }

    [WindowTheory]
    [InlineData(90f, true)]   // sun straight down: the top face is brighter
    [InlineData(0f, false)]   // sun along +Z, from behind the camera: the front face is brighter
    public void LightComesFromTheSunsDirection(float sunPitch, bool topBrighter)
    {
        var (img, top, front) = window.Run(host =>
        {
            using var world = TestScene.Load(host, _ =>
            {
                // From above and in front, the camera sees the top and the front face in one shot;
                // LookAt then replaces the zero rotation given here.
                var cam = TestScene.Camera(new Vector3(0, 3, -4), Vector3.Zero);
                cam.Transform.LookAt(Vector3.Zero);
                TestScene.Sun(new Vector3(sunPitch, 0, 0));
                TestScene.Shape(Primitives.Cube, Vector3.Zero, new Vector3(2f), new Color(0.7f, 0.7f, 0.7f));
            });
            // The pitch is part of the name, so the two cases give their shots different names.
            var shot = TestScene.Shoot(host, world, $"light-{sunPitch}");
            var c = Camera.Main!;
            // The cube is 2 units wide, so its top lies at y = 1 and its front at z = -1; each
            // point is on one of those faces, away from the edges.
            return (shot, c.WorldToScreenPoint(new Vector3(0, 1, 0.2f)), c.WorldToScreenPoint(new Vector3(0, -0.2f, -1)));
        });
        int t = img.AtScreen(top.X, top.Y).Brightness, f = img.AtScreen(front.X, front.Y).Brightness;
        // Brightness sums three channels, so 120 means about 40 per channel, more than a slight
        // difference in shade.
        if (topBrighter) Assert.True(t > f + 120, $"top {t}, front {f}");
        else Assert.True(f > t + 120, $"top {t}, front {f}");
    }

    [WindowFact]
    public void Transparent_meshes_blend_over_opaque_ones_whatever_their_order()
    {
        var img = window.Run(host => TestScene.Shoot(host, "transparent", _ =>
        {
            TestScene.Camera(new Vector3(0, 0, -5), Vector3.Zero);
            // Made first, so only the renderer's ordering puts it after the cube behind it.
            var glass = TestScene.Shape(Primitives.Quad, Vector3.Zero, new Vector3(3f), new Color(0.1f, 0.2f, 1f, 0.5f), "Unlit", "Glass");
            glass.SharedMaterial!.Transparent = true;
            TestScene.Shape(Primitives.Cube, new Vector3(0, 0, 2), new Vector3(2f), new Color(1f, 0.1f, 0.1f), "Unlit", "Box");
        }));
        var c = img.At(270, 480);
        // Half glass and half box gives about (140, 38, 140). An opaque glass would leave R near
        // 26 and a box drawn on top would give R 255, both outside the range.
        Assert.True(c.R is > 100 and < 170 && c.B is > 100 && c.G < 60, $"glass over the box: {c}");
    }

    [WindowFact]
    public void Mesh_edits_rewrite_buffers_in_place_and_resizes_reallocate()
    {
        var mesh = new Mesh("Strip");
        // A square 0.8 units wide centred on x. It has four vertices wherever it is placed, so
        // moving it changes the data but not the size.
        Vector3[] Quad(float x) => [new(x - 0.4f, -0.4f, 0), new(x + 0.4f, -0.4f, 0), new(x + 0.4f, 0.4f, 0), new(x - 0.4f, 0.4f, 0)];
        mesh.SetVertices(Quad(-0.7f));
        mesh.SetTriangles([0, 2, 1, 0, 3, 2]);
        var (before, after, counts) = window.Run(host =>
        {
            var cache = host.Renderer.MeshCache;
            using var world = TestScene.Load(host, _ =>
            {
                TestScene.Camera(new Vector3(0, 0, -4), Vector3.Zero);
                TestScene.Shape(mesh, Vector3.Zero, Vector3.One, Color.White, "Unlit");
            });
            var first = TestScene.Shoot(host, world, "mesh-before", frames: 2);
            // The baseline is taken after the first shot, once the mesh has been uploaded, so the
            // later differences come from the edits alone.
            int allocations = cache.Allocations, updates = cache.Updates;
            // Same vertex count and untouched triangles: the case that should reuse the existing
            // buffers.
            mesh.SetVertices(Quad(0.7f));
            var moved = TestScene.Shoot(host, world, "mesh-moved", frames: 2);
            int allocationsAfterMove = cache.Allocations, updatesAfterMove = cache.Updates;
            // Five vertices instead of four and nine indices instead of six no longer match the
            // old sizes, which forces new buffers.
            mesh.SetVertices([.. Quad(0.7f), new Vector3(0, 2, 0)]);
            mesh.SetTriangles([0, 2, 1, 0, 3, 2, 3, 4, 2]);
            TestScene.Shoot(host, world, "mesh-grown", frames: 2);
            return (first, moved, (allocations, updates, allocationsAfterMove, updatesAfterMove, cache.Allocations));
        });
        // x = ±0.7 at 4 units from a 60° camera lands at 125 and 415 px.
        Assert.True(before.At(125, 480).Near(Color.White, 8) && before.At(415, 480).Near(TestScene.Backdrop));
        // The old place must be empty too, which shows that the square moved and was not drawn
        // twice.
        Assert.True(after.At(415, 480).Near(Color.White, 8) && after.At(125, 480).Near(TestScene.Backdrop));
        Assert.Equal(counts.allocations, counts.allocationsAfterMove);
        // The moved mesh is drawn for two frames but updated once, so an upload on every frame
        // would fail here.
        Assert.Equal(counts.updates + 1, counts.updatesAfterMove);
        // Item5 is the allocation count after the mesh has grown. Vertices and triangles were both
        // replaced, yet the count may rise by only one.
        Assert.Equal(counts.allocationsAfterMove + 1, counts.Item5);
    }

    [WindowFact]
    public void Rounded_images_have_soft_corners_and_textures_stay_upright()
    {
        // A 2 × 2 texture, red bottom row, blue top row: on a UI image and on a quad mesh.
        var tex = new Texture2D(2, 2) { Filter = TextureFilter.Point, Wrap = TextureWrap.Clamp };
        // Point filtering keeps the texels from mixing, so the samples below can expect pure red
        // or blue.
        tex.SetPixel(0, 0, new Color(1, 0, 0)); tex.SetPixel(1, 0, new Color(1, 0, 0));
        tex.SetPixel(0, 1, new Color(0, 0, 1)); tex.SetPixel(1, 1, new Color(0, 0, 1));
        tex.Apply();
        var (img, quadTop, quadBottom) = window.Run(host =>
        {
            using var world = TestScene.Load(host, _ =>
            {
                TestScene.Camera(new Vector3(0, 0, -4), Vector3.Zero);
                var quad = TestScene.Shape(Primitives.Quad, new Vector3(0, -1.4f, 0), new Vector3(1.2f), Color.White, "Unlit");
                quad.SharedMaterial!.MainTexture = tex;
                var canvas = UI.Canvas();
                UI.Image(canvas.Transform, "Card", UILayout.Center(0, 400, 800, 600), Color.White, cornerRadius: 150);
                UI.Image(canvas.Transform, "Flag", UILayout.Center(0, -100, 200, 200), Color.White, tex);
            });
            var shot = TestScene.Shoot(host, world, "ui-images");
            var cam = Camera.Main!;
            // The quad is centred at y = -1.4, so these points lie 0.25 above and below its
            // middle, one in each texel row.
            return (shot, cam.WorldToScreenPoint(new Vector3(0, -1.15f, 0)), cam.WorldToScreenPoint(new Vector3(0, -1.65f, 0)));
        });
        // The card: 400 × 300 px centred 200 px above the middle, corners of 75 px.
        Assert.True(img.At(71, 131).Near(TestScene.Backdrop), $"card corner {img.At(71, 131)}");
        // The card covers x 70 to 470 and y 130 to 430. Its top edge is straight at x = 270, so
        // row 132 is already white there, while the corner at (71, 131) is not.
        Assert.True(img.At(270, 280).Near(Color.White, 4) && img.At(270, 132).Near(Color.White, 8));
        // This box lies within the 75 px corner. Full white sums to 765, so the upper limit leaves
        // only pixels blended along the curve, which a hard-edged corner would lack.
        int soft = img.Count(70, 130, 60, 60, p => p.Brightness > 90 && p.Brightness < 700);
        Assert.True(soft > 20, $"{soft} blended pixels along the rounded corner");
        // The flag: 100 px square centred 50 px below the middle.
        Assert.True(img.At(270, 510).Near(new Color(0, 0, 1), 8) && img.At(270, 550).Near(new Color(1, 0, 0), 8),
            $"UI image top {img.At(270, 510)}, bottom {img.At(270, 550)}");
        Assert.True(img.AtScreen(quadTop.X, quadTop.Y).Near(new Color(0, 0, 1), 8), $"mesh top {img.AtScreen(quadTop.X, quadTop.Y)}");
        Assert.True(img.AtScreen(quadBottom.X, quadBottom.Y).Near(new Color(1, 0, 0), 8), $"mesh bottom {img.AtScreen(quadBottom.X, quadBottom.Y)}");
    }

    [WindowFact]
    public void Snake_body_material_tiles_its_texture_and_tints_it()
    {
        // Two texels, red then white; tiled twice across and tinted green: green, red-free, green, red-free.
        var tex = new Texture2D(2, 1) { Filter = TextureFilter.Point };
        tex.SetPixel(0, 0, new Color(1, 0, 0));
        tex.SetPixel(1, 0, Color.White);
        tex.Apply();
        var (img, left, right) = window.Run(host =>
        {
            using var world = TestScene.Load(host, _ =>
            {
                TestScene.Camera(new Vector3(0, 0, -4), Vector3.Zero);
                // With no rotation the sun shines along +Z, straight onto the side of the quad
                // that the camera sees.
                TestScene.Sun(Vector3.Zero);
                var body = TestScene.Shape(Primitives.Quad, Vector3.Zero, new Vector3(2f), Color.White, "SnakeBody");
                var m = body.SharedMaterial!;
                m.MainTexture = tex;
                // Two repeats of two texels make four stripes across the quad, from the left red,
                // white, red, white before the tint.
                m.SetVector("_Tiling", new Vector4(2, 1, 0, 0));
                m.SetColor("_Tint", new Color(0.2f, 1f, 0.2f));
            });
            var shot = TestScene.Shoot(host, world, "snake-body");
            var cam = Camera.Main!;
            // The quad is 2 units wide, so x = -1 and x = 1 are its left and right edges.
            return (shot, cam.WorldToScreenPoint(new Vector3(-1, 0, 0)), cam.WorldToScreenPoint(new Vector3(1, 0, 0)));
        });
        float w = right.X - left.X;
        var quarters = new Rgb[4];
        // The samples sit at 1/8, 3/8, 5/8 and 7/8 of the width, the middle of each stripe, away
        // from the borders where neighbours could mix.
        for (int i = 0; i < 4; i++) quarters[i] = img.AtScreen(left.X + w * (i + 0.5f) / 4f, left.Y);
        // Red × green tint leaves a dark red; white × tint is green.
        Assert.True(quarters[0].R > quarters[0].G && quarters[2].R > quarters[2].G, $"red texels: {quarters[0]} {quarters[2]}");
        // The tint's red of 0.2 turns white's 255 into about 51, under the limit of 90, while
        // green stays full.
        Assert.True(quarters[1].G > 180 && quarters[1].R < 90 && quarters[3].G > 180 && quarters[3].R < 90, $"white texels: {quarters[1]} {quarters[3]}");
    }
}
