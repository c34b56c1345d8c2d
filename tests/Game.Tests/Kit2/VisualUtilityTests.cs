/*
 * Checks a set of small visual components: a texture brush, a matrix hand-over, a texture offset,
 * a billboard, random colours, a pointer marker and the fading of platforms that hide the player.
 * Each test builds its world through Scene, which stores the host, then steps frames and reads the
 * material, transform or image that the component changed. Renderer makes the quads for every
 * scene but the pointer marker's, while Canvases and FadeScene hold set-ups that several tests
 * share. Objects made in a build callback are captured in locals and used once Scene has returned.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Kit;
using Xunit;

namespace Game.Tests.Kit2;

public sealed class VisualUtilityTests : IDisposable
{
    private HeadlessHost? host;

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// Call it once per test: host holds a single world, and Dispose releases only the one stored
    /// last. The seed has a fixed default so that random picks repeat from run to run.
    /// </summary>
    private void Scene(Action<Scene> build, int seed = 1)
    {
        host = HeadlessHost.WithScene(build, new WorldOptions { RethrowExceptions = true, Seed = seed });
    }

    private static MeshRenderer Renderer(string name, Vector3 position, Texture2D? texture = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Quad;
        var r = o.AddComponent<MeshRenderer>();
        // Each renderer gets a new material, so a change to one object's colour or texture does
        // not show on another.
        r.SharedMaterial = new Material(name) { MainTexture = texture };
        return r;
    }

    // ---- texture copy -------------------------------------------------------------------

    /// <summary>A 4 × 4 source whose pixel (x, y) has red x / 4 and green y / 4, over a blank 4 × 4 destination, both at the origin.</summary>
    private (TextureCopy brush, MeshRenderer src, MeshRenderer dst, Texture2D original) Canvases(bool sourceTexture = true)
    {
        TextureCopy brush = null!;
        MeshRenderer src = null!, dst = null!;
        var image = new Texture2D(4, 4, "Image");
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) image.SetPixel(x, y, new Color(x / 4f, y / 4f, 0f));
        // White does not occur in the source, where blue is 0 throughout, so a copied pixel stands
        // out from the untouched ones.
        var blank = new Texture2D(4, 4, "Blank");
        blank.Fill(Color.White);
        Scene(_ =>
        {
            src = Renderer("Source", Vector3.Zero, sourceTexture ? image : null);
            // The destination lies one unit further along z, and the brush test works at z 0.5
            // between the two. Their x and y agree, so one brush position has the same local x and
            // y on both.
            dst = Renderer("Destination", new Vector3(0, 0, 1), blank);
            brush = new SceneObject("Brush").AddComponent<TextureCopy>();
            brush.sourceObject = src;
            brush.destinationObject = dst;
        });
        // The last item is the destination's first texture, kept so that tests can tell whether
        // the material still holds it.
        return (brush, src, dst, blank);
    }

    /// <summary>
    /// The rows fit floor((v + 1) / 2 × 4), held to 0..3. For example −0.5 gives 1, 0 gives 2 and
    /// 0.999 gives 3; 1 gives 4, which is held to 3, and −1.5 gives −1, which is held to 0.
    /// </summary>
    public static TheoryData<float, float, int, int> BrushPositions => new()
    {
        // brush x, y (local to both canvases) → pixel; beyond −1..1 the edge pixel
        { 0f, 0f, 2, 2 },
        { -1f, -1f, 0, 0 },
        { 0.999f, -0.5f, 3, 1 },
        { 1f, 1f, 3, 3 },
        { -1.5f, 2.5f, 0, 3 },
        { 40f, -40f, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(BrushPositions))]
    public void The_brush_copies_the_pixel_under_it_and_stays_on_the_texture(float x, float y, int px, int py)
    {
        var (brush, _, dst, blank) = Canvases();
        brush.Transform.Position = new Vector3(x, y, 0.5f);
        host!.Step();
        var painted = dst.SharedMaterial!.MainTexture!;
        // The brush must paint on a texture of its own and put that in the material, so the
        // material is read again after the step.
        Assert.NotSame(blank, painted);
        var expected = new Color(px / 4f, py / 4f, 0f);
        // The expected colour goes through bytes as well, since the texture gives back 8-bit
        // channels and a plain 0.25 would not match exactly.
        Assert.Equal(Color.FromBytes(ToByte(expected.R), ToByte(expected.G), 0, 255), painted.GetPixel(px, py));
        // Index i runs over all 16 pixels as (i % 4, i / 4). With 15 still white, the brush has
        // painted one pixel and no neighbour.
        Assert.Equal(15, Enumerable.Range(0, 16).Count(i => painted.GetPixel(i % 4, i / 4) == Color.White));
        Assert.Equal(Color.White, blank.GetPixel(px, py)); // the scene's own texture is left alone
    }

    /// <summary>
    /// Rounds to the nearest byte: 0.25 is 63.75 and gives 64, 0.5 is 127.5 and gives 128, 0.75 is
    /// 191.25 and gives 191.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(v * 255f);

    [Fact]
    public void A_canvas_without_a_texture_logs_the_error_every_frame_and_paints_nothing()
    {
        var (_, _, dst, blank) = Canvases(sourceTexture: false);
        host!.Step(3);
        // The count is exact: one error for each of the three frames, and none from building the
        // scene. The destination does have a texture, so a missing source alone is enough to stop
        // the brush.
        Assert.Equal(3, host.World.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == "No texture found on one or both of the objects."));
        Assert.Same(blank, dst.SharedMaterial!.MainTexture);
    }

    // ---- matrices, offsets, billboards ---------------------------------------------------

    [Fact]
    public void UpdateMatrix_hands_over_the_rows_of_the_sources_world_to_local_matrix()
    {
        Material mat = null!;
        MeshRenderer source = null!;
        Scene(_ =>
        {
            source = Renderer("Source", new Vector3(2, 0, 0));
            source.Transform.LocalScale = new Vector3(2, 2, 2);
            var target = Renderer("Floor", Vector3.Zero);
            var u = target.Owner.AddComponent<UpdateMatrix>();
            u.sourceObject = source;
            // Taken once, while the scene is built, so the component has to go on writing to this
            // same material for the later checks to see its values.
            mat = target.Material;
        });
        host!.Step();
        // Scale 2 at x = 2: local = (world − (2, 0, 0)) / 2, so rows (0.5,0,0,0) (0,0.5,0,0) (0,0,0.5,0) (−1,0,0,1).
        Assert.Equal(new Vector4(0.5f, 0, 0, 0), mat.GetVector("_SourceObjectMatrixRow0"));
        Assert.Equal(new Vector4(0, 0.5f, 0, 0), mat.GetVector("_SourceObjectMatrixRow1"));
        Assert.Equal(new Vector4(0, 0, 0.5f, 0), mat.GetVector("_SourceObjectMatrixRow2"));
        Assert.Equal(new Vector4(-1, 0, 0, 1), mat.GetVector("_SourceObjectMatrixRow3"));
        // Turned a quarter about y, the source's local x runs along world −z.
        source.Transform.Rotation = MathX.Euler(0, 90, 0);
        source.Transform.LocalScale = Vector3.One;
        host.Step();
        // The source still stands at x = 2, so one unit along its local x ends at (2, 0, 0) + (0,
        // 0, −1), and this point should come back as local (1, 0, 0).
        var world = new Vector4(2, 0, -1, 1);
        var rows = UpdateMatrix.RowNames.Select(mat.GetVector).ToArray();
        // A point is a row vector here, so it is transformed as a sum of the rows weighted by x, y
        // and z. Row 3 holds the translation and is added whole because w is 1. RowNames has to
        // list the rows in order from 0 to 3.
        var local = world.X * rows[0] + world.Y * rows[1] + world.Z * rows[2] + rows[3];
        // The tolerance allows for the rounding of the quarter turn's sine and cosine.
        Assert.True(Vector4.Distance(new Vector4(1, 0, 0, 1), local) < 1e-5f, local.ToString());
    }

    [Fact]
    public void TextureOffsetter_sets_the_frames_share_of_the_scroll_without_adding_it_up()
    {
        MeshRenderer r = null!;
        Scene(_ =>
        {
            r = Renderer("Belt", Vector3.Zero);
            var t = r.Owner.AddComponent<TextureOffsetter>();
            t.scrollX = 6f;
            t.scrollY = -3f;
        });
        // Ten frames tell the two behaviours apart: a running sum would reach 1 and −0.5, while
        // one frame's share stays at 0.1 and −0.05.
        host!.Step(10);
        var offset = r.Material.MainTextureOffset;
        Assert.Equal(0.1f, offset.X, 5); // 6 / 60
        Assert.Equal(-0.05f, offset.Y, 5); // −3 / 60
    }

    [Fact]
    public void SpriteBillboard_points_its_forward_at_the_main_camera()
    {
        SceneObject sprite = null!, cam = null!;
        Scene(_ =>
        {
            cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(3, 4, -5);
            cam.AddComponent<Camera>();
            sprite = Renderer("Sprite", new Vector3(3, 0, -2)).Owner;
            sprite.AddComponent<SpriteBillboard>();
        });
        host!.Step();
        Assert.True(Vector3.Distance(new Vector3(0, 0.8f, -0.6f), sprite.Transform.Forward) < 1e-4f); // (0, 4, −3) / 5
        // Level with the sprite and 10 to its left, so the direction becomes (−10, 0, 0) / 10. A
        // second position shows that the sprite follows the camera in later frames and does not
        // turn only once.
        cam.Transform.Position = new Vector3(-7, 0, -2);
        host.Step();
        Assert.True(Vector3.Distance(-Vector3.UnitX, sprite.Transform.Forward) < 1e-4f);
    }

    // ---- random colours -------------------------------------------------------------------

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    public void RandomColor_with_one_colour_always_takes_it(int seed)
    {
        MeshRenderer r = null!;
        var orange = new Color(1f, 0.5f, 0f);
        Scene(_ =>
        {
            r = Renderer("Ball", Vector3.Zero);
            // The list is assigned after AddComponent returns, so the component must not pick its
            // colour while it is being added.
            r.Owner.AddComponent<RandomColor>().colors = [orange];
        }, seed);
        host!.Step();
        Assert.Equal(orange, r.Material.Color);
    }

    [Fact]
    public void RandomColor_picks_every_colour_of_its_list_across_many_objects()
    {
        Color[] palette = [Color.FromHex("#E63946"), Color.FromHex("#2A9D8F"), Color.FromHex("#F4A261")];
        var balls = new MeshRenderer[60];
        Scene(_ =>
        {
            for (int i = 0; i < balls.Length; i++)
            {
                balls[i] = Renderer($"Ball{i}", Vector3.Zero);
                balls[i].Owner.AddComponent<RandomColor>().colors = palette;
            }
        });
        host!.Step();
        var picked = balls.Select(b => b.Material.Color).ToArray();
        Assert.All(picked, c => Assert.Contains(c, palette));
        // An even share is 60 / 3 = 20 each. The band from 8 to 35 leaves wide room for chance but
        // fails if a colour is left out or takes nearly everything.
        Assert.All(palette, c => Assert.InRange(picked.Count(p => p == c), 8, 35));
    }

    [Fact]
    public void RandomColor_without_colours_keeps_the_colour_and_warns()
    {
        MeshRenderer r = null!;
        var grey = new Color(0.4f, 0.4f, 0.4f);
        Scene(_ =>
        {
            r = Renderer("Ball", Vector3.Zero);
            r.SharedMaterial!.Color = grey;
            // The list is left at its default, which has to count as having no colours.
            r.Owner.AddComponent<RandomColor>();
        });
        host!.Step();
        Assert.Equal(grey, r.SharedMaterial!.Color);
        Assert.Contains(host.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Ball' has no colours"));
    }

    // ---- pointer marker -------------------------------------------------------------------

    [Fact]
    public void CursorScript_shows_its_image_under_the_pointer_while_it_is_held()
    {
        UIImage image = null!;
        Scene(_ =>
        {
            var canvas = UI.Canvas();
            image = UI.Image(canvas.Transform, "Cursor", UILayout.Center(0, 0, 40, 40), Color.White);
            // Keeps the marker out of pointer hit tests, so it does not catch the press it is
            // meant to show.
            image.RaycastTarget = false;
            image.Owner.AddComponent<CursorScript>();
        });
        host!.Step();
        // One frame without a press must be enough to hide the image, though the scene does
        // nothing to switch it off.
        Assert.False(image.Enabled);
        var rect = image.Owner.GetComponent<RectTransform>()!;
        host.PointerDown(100, 200);
        host.Step();
        Assert.True(image.Enabled);
        Assert.True(Vector2.Distance(new Vector2(100, 200), rect.ScreenPosition) < 1e-3f);
        // Moves while still held: the image has to follow the pointer and not stay where the press
        // began.
        host.PointerMove(300, 250);
        host.Step();
        Assert.True(image.Enabled);
        Assert.True(Vector2.Distance(new Vector2(300, 250), rect.ScreenPosition) < 1e-3f);
        host.PointerUp(300, 250);
        host.Step();
        Assert.False(image.Enabled);
    }

    // ---- fading platforms -------------------------------------------------------------------

    private (MeshRenderer platform, RigidBody player, SceneObject wall) FadeScene()
    {
        MeshRenderer platform = null!;
        RigidBody player = null!;
        SceneObject wall = null!;
        Scene(_ =>
        {
            var cam = new SceneObject("Camera");
            cam.Transform.Position = new Vector3(0, 10, -10);
            cam.AddComponent<FadeObstructingObjects>();
            var p = new SceneObject("Player") { Tag = "Player" };
            p.AddComponent<SphereCollider>().Radius = 0.5f;
            player = p.AddComponent<RigidBody>();
            player.IsKinematic = true; // holds its place and the velocity the test gives it
            // A platform 1 thick at height 3, on the line of sight; its top is at 3.5.
            platform = Renderer("Platform", new Vector3(0, 3, -3));
            platform.Owner.Tag = "Platform";
            platform.Owner.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
            wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(0, 5, -5);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            // Starts inactive, so the wall blocks the ray only in the test that switches it on.
            wall.SetActive(false);
        });
        return (platform, player, wall);
    }

    [Theory]
    [InlineData(0f, 0.3f)]      // standing below the platform's top: faded
    [InlineData(-4.9f, 0.3f)]   // falling slowly: still faded
    [InlineData(-5f, 1f)]       // falling at 5 or faster: left opaque
    [InlineData(-12f, 1f)]
    public void A_platform_between_camera_and_player_fades_unless_the_player_falls_fast(float vy, float alpha)
    {
        var (platform, player, _) = FadeScene();
        player.Velocity = new Vector3(0, vy, 0);
        host!.Step();
        // The comparison is exact after a single step, so the alpha has to be set at once and not
        // eased in over several frames.
        Assert.Equal(alpha, platform.Material.Color.A);
    }

    [Fact]
    public void A_player_above_the_platform_top_leaves_it_opaque()
    {
        var (platform, player, _) = FadeScene();
        // The platform's top is at 3 + 0.5 = 3.5, which puts the player's centre 0.1 above it.
        player.Transform.Position = new Vector3(0, 3.6f, 0);
        host!.Step();
        Assert.Equal(1f, platform.Material.Color.A);
    }

    [Fact]
    public void Faded_platforms_turn_opaque_again_once_the_ray_reaches_something_else_first()
    {
        var (platform, _, wall) = FadeScene();
        // The platform has to be faded first, or the restoring step would have nothing to undo.
        host!.Step();
        Assert.Equal(0.3f, platform.Material.Color.A);
        // Out of the line of sight: the first hit is the player itself, which restores every faded platform.
        platform.Transform.Position = new Vector3(10, 3, -3);
        host.Step();
        Assert.Equal(1f, platform.Material.Color.A);
        // Red is read as well, because restoring has to bring back the colour and not only its
        // alpha.
        Assert.Equal(1f, platform.Material.Color.R);
        // A wall before the platform restores it, but the platform behind is then faded again in the same frame.
        platform.Transform.Position = new Vector3(0, 3, -3);
        wall.SetActive(true);
        host.Step();
        // The platform was opaque before this step, so 0.3 shows that the ray is followed beyond
        // the wall.
        Assert.Equal(0.3f, platform.Material.Color.A);
    }
}
