/*
 * Checks how a camera maps world points to screen pixels and back, and which camera Camera.Main
 * picks. Four tests build a host with one tagged camera through WithCamera and compare projected
 * points with worked values or with the inverse mapping; the last test builds its own scene of
 * three cameras. Screen points are in pixels, x growing right and y growing up, and their z is the
 * depth along the camera's forward axis, not the straight distance. Pixel results depend on the
 * world's screen size, so the tests that vary it call Resize before projecting.
 */
using System;
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class CameraTests
{
    /// <summary>
    /// A lambda cannot capture an out parameter, so the scene callback fills the local c, which is
    /// handed out once Host has returned.
    /// </summary>
    private static HeadlessHost WithCamera(out Camera cam, Vector3 position, Vector3 euler, float fov = 60f)
    {
        Camera c = null!;
        var host = Host(_ =>
        {
            var o = Object("cam", position);
            o.Transform.EulerAngles = euler;
            o.Tag = "MainCamera";
            c = o.AddComponent<Camera>();
            c.FieldOfView = fov;
        });
        cam = c;
        return host;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(101, 37)]
    public void Screen_and_world_points_round_trip_at_every_depth(int width, int height)
    {
        using var host = WithCamera(out var cam, new Vector3(3, 7, -12), new Vector3(25, -40, 10), fov: 47f);
        host.World.Screen.Resize(width, height);
        // The last pair below, (1.4, -0.2), lies outside the screen, so the mapping must hold
        // beyond the visible area too.
        foreach (float depth in new[] { 0.3f, 2f, 35f, 600f })
            foreach (var (fx, fy) in new[] { (0f, 0f), (1f, 1f), (0.5f, 0.5f), (0.13f, 0.91f), (1.4f, -0.2f) })
            {
                var screen = new Vector3(fx * width, fy * height, depth);
                var world = cam.ScreenToWorldPoint(screen);
                Assert.Equal(depth, Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), depth * 1e-4f);
                // The tolerance grows with depth, as float rounding does: 0.01 up to depth 10,
                // 0.035 at 35 and 0.6 at 600.
                Near(screen, cam.WorldToScreenPoint(world), 1e-2f * MathF.Max(1f, depth / 10f));
            }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 600)]
    public void The_vertical_field_of_view_spans_the_screen_height_and_the_aspect_its_width(int width, int height)
    {
        using var host = WithCamera(out var cam, Vector3.Zero, Vector3.Zero, fov: 60f);
        host.World.Screen.Resize(width, height);
        // Half the visible height at depth 10 is 10 tan 30° = 5.774 units. At 540 × 960 the aspect
        // is 0.5625, so half the width is 3.248 units and x = -3.248 lands on pixel 0.
        float t = MathF.Tan(30f * MathX.Deg2Rad) * 10f;
        float aspect = width / (float)height;
        Near(new Vector3(width / 2f, height / 2f, 10f), cam.WorldToScreenPoint(new Vector3(0, 0, 10)), 1e-3f);
        Near(new Vector3(width / 2f, height, 10f), cam.WorldToScreenPoint(new Vector3(0, t, 10)), 1e-2f);
        Near(new Vector3(0, height / 2f, 10f), cam.WorldToScreenPoint(new Vector3(-t * aspect, 0, 10)), 1e-2f);
        Assert.Equal(-4f, cam.WorldToScreenPoint(new Vector3(1, 1, -4)).Z, 5); // behind the camera: negative depth
    }

    [Fact]
    public void A_turned_camera_sees_along_its_forward_axis()
    {
        // Turned 90° about y, the camera looks along world +x; its right is world −z.
        using var host = WithCamera(out var cam, new Vector3(0, 1, 0), new Vector3(0, 90, 0));
        // The screen keeps the size the host starts with, and the exact checks below hold only
        // while that is 540 × 960, with its centre at (270, 480).
        var s = host.World.Screen;
        Near(new Vector3(s.Width / 2f, s.Height / 2f, 5f), cam.WorldToScreenPoint(new Vector3(5, 1, 0)), 1e-3f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(5, 1, -1)).X > s.Width / 2f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(5, 2, 0)).Y > s.Height / 2f);
        // 540 × 960 at 60°, depth 5: the half height 5 tan 30° = 2.887 units spans 480 px and the half
        // width 2.887 × 540 / 960 = 1.624 units spans 270 px, so one unit is 166.28 px either way.
        Near(new Vector3(270f + 166.277f, 480f, 5f), cam.WorldToScreenPoint(new Vector3(5, 1, -1)), 1e-2f);
        Near(new Vector3(270f, 480f + 166.277f, 5f), cam.WorldToScreenPoint(new Vector3(5, 2, 0)), 1e-2f);
    }

    [Fact]
    public void A_screen_ray_starts_on_the_near_plane_and_passes_through_the_screen_point_at_any_depth()
    {
        using var host = WithCamera(out var cam, new Vector3(-2, 4, 1), new Vector3(60, 15, 0));
        cam.NearClip = 0.5f;
        var px = new Vector2(100, 700);
        var ray = cam.ScreenPointToRay(px);
        Assert.Equal(1f, ray.Direction.Length(), 5);
        Near(cam.ScreenToWorldPoint(new Vector3(px, 0.5f)), ray.Origin, 1e-4f);
        var far = cam.ScreenToWorldPoint(new Vector3(px, 40f));
        // Depth 40 is measured along the forward axis, but GetPoint takes a distance along the
        // slanted ray. Projecting onto the unit direction converts it: this pixel is off centre,
        // so the 39.5 units of depth beyond the near plane become about 41.65 along the ray.
        var onRay = ray.GetPoint(Vector3.Dot(far - ray.Origin, ray.Direction));
        Near(far, onRay, 1e-3f);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_one_tagged_MainCamera()
    {
        Camera hidden = null!, shown = null!;
        using var host = Host(_ =>
        {
            Object("plain", Vector3.Zero).AddComponent<Camera>();
            var h = Object("hidden", Vector3.Zero);
            h.Tag = "MainCamera";
            hidden = h.AddComponent<Camera>();
            var s = Object("shown", Vector3.Zero);
            s.Tag = "MainCamera";
            shown = s.AddComponent<Camera>();
        });
        // The untagged camera was created first and is still passed over. At the end it is active
        // and the hidden one still carries the tag, yet neither qualifies, so the result is null.
        Assert.Same(hidden, Camera.Main);
        hidden.Owner.SetActive(false);
        Assert.Same(shown, Camera.Main);
        shown.Owner.DestroyNow();
        Assert.Null(Camera.Main);
    }
}
