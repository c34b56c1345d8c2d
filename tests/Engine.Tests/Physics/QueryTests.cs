/*
 * Checks ray casts, capsule overlaps, bounds and closest points against distances worked out by
 * hand from the shapes. Lane supplies a row of four colliders for the tests on order and
 * filtering; the others build what they need themselves. Queries are made straight on the host's
 * physics world without stepping, and those that find several colliders fill a list the caller
 * passes in, which is emptied of earlier results.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +z from the origin: a trigger at z 3, a box at z 5 on layer 8, a ball at z 8, a capsule at z 12.</summary>
    private static HeadlessHost Lane()
    {
        // The front surfaces met by a ray from the origin are at z 2.5, 4, 7 and 11.5; the
        // distance checks below rest on these.
        return Host(_ =>
        {
            Box(Object("trigger", new Vector3(0, 0, 3)), Vector3.One, trigger: true);
            var box = Object("box", new Vector3(0, 0, 5));
            box.Layer = 8;
            Box(box, new Vector3(2, 2, 2));
            Sphere(Object("ball", new Vector3(0, 0, 8)), 1f);
            var cap = Object("capsule", new Vector3(0, 0, 12)).AddComponent<CapsuleCollider>();
            // Lying across the lane, the capsule shows the ray its side, so only its radius of 0.5
            // counts: 12 − 0.5 = 11.5.
            cap.Direction = Axis.X;
        });
    }

    private static readonly Ray Forward = new(Vector3.Zero, new Vector3(0, 0, 2)); // direction is normalised

    [Fact]
    public void Raycast_picks_the_nearest_hit_honouring_triggers_layers_and_distance()
    {
        using var host = Lane();
        var p = host.World.Physics;

        Assert.True(p.Raycast(Forward, out var hit));
        Assert.Equal("trigger", hit.Collider.Name);
        // 2.5 is in world units although Forward is given with length 2; an unnormalised direction
        // would yield 1.25.
        Assert.Equal(2.5f, hit.Distance, 4);

        Assert.True(p.Raycast(Forward, out hit, includeTriggers: false));
        Assert.Equal("box", hit.Collider.Name);
        Near(new Vector3(0, 0, 4), hit.Point, 1e-4f);
        Near(new Vector3(0, 0, -1), hit.Normal, 1e-4f);

        // Clears bit 8 alone, which drops the box and leaves the ball, whose near side is at 8 − 1
        // = 7.
        Assert.True(p.Raycast(Forward, out hit, layerMask: ~(1 << 8), includeTriggers: false));
        Assert.Equal("ball", hit.Collider.Name);
        Assert.Equal(7f, hit.Distance, 4);

        Assert.False(p.Raycast(Forward, out _, maxDistance: 2f));
        Assert.True(p.Raycast(new Ray(new Vector3(0, 0, 100), -Vector3.UnitZ), out hit)); // no distance limit by default
        Assert.Equal("capsule", hit.Collider.Name);
        // Coming from z 100, the ray meets the far side of the capsule first: 100 − 12.5 = 87.5.
        Assert.Equal(87.5f, hit.Distance, 3);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        using var host = Lane();
        var hits = new List<RaycastHit>();
        Assert.Equal(4, host.World.Physics.RaycastAll(Forward, hits));
        Assert.Equal(["trigger", "box", "ball", "capsule"], hits.ConvertAll(h => h.Collider.Name));
        Assert.Equal(11.5f, hits[3].Distance, 3);

        // Reuses the full list: the empty result also shows that old hits are removed.
        host.World.Physics.RaycastAll(new Ray(new Vector3(0, 0, 20), Vector3.UnitZ), hits);
        Assert.Empty(hits); // nothing behind the origin
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_skips_it()
    {
        using var host = Lane();
        // The origin is the centre of the box, so neither its entry face behind nor its exit face
        // ahead may be reported.
        Assert.True(host.World.Physics.Raycast(new Ray(new Vector3(0, 0, 5), Vector3.UnitZ), out var hit, includeTriggers: false));
        Assert.Equal("ball", hit.Collider.Name);
    }

    [Fact]
    public void Queries_skip_the_ignore_pointer_layer_by_default_and_disabled_or_inactive_colliders_always()
    {
        SceneObject hidden = null!;
        BoxCollider off = null!;
        using var host = Host(_ =>
        {
            var volume = Object("volume", new Vector3(0, 0, 2));
            volume.Layer = Layers.IgnorePointer;
            Box(volume, Vector3.One);
            off = Box(Object("off", new Vector3(0, 0, 4)), Vector3.One);
            hidden = Object("hidden", new Vector3(0, 0, 6));
            Box(hidden, Vector3.One);
            Box(Object("back", new Vector3(0, 0, 8)), Vector3.One);
        });
        var p = host.World.Physics;
        // Both stand in front of "back", with faces at z 3.5 and 5.5 against 7.5, so a hit on
        // "back" proves each was passed over.
        off.Enabled = false;
        hidden.SetActive(false);
        Assert.True(p.Raycast(Forward, out var hit));
        Assert.Equal("back", hit.Collider.Name);
        // The explicit mask brings the ignored layer back, and the volume's face at z 1.5 is then
        // the nearest.
        Assert.True(p.Raycast(Forward, out hit, layerMask: Engine.Physics.AllLayers));
        Assert.Equal("volume", hit.Collider.Name);
    }

    [Fact]
    public void Queries_see_objects_where_they_are_now()
    {
        SceneObject box = null!;
        using var host = Host(_ => box = Object("box", new Vector3(0, 0, 5)));
        Box(box, Vector3.One);
        // Moved with no step before the query, so the answer must come from the current transform:
        // 9 − 0.5 = 8.5.
        box.Transform.Position = new Vector3(0, 0, 9);
        Assert.True(host.World.Physics.Raycast(Forward, out var hit));
        Assert.Equal(8.5f, hit.Distance, 4);
    }

    [Fact]
    public void Rays_meet_turned_and_scaled_shapes_at_their_surface()
    {
        SceneObject box = null!, ball = null!, cap = null!;
        using var host = Host(_ =>
        {
            box = Object("box", new Vector3(0, 0, 10));
            box.Transform.EulerAngles = new Vector3(0, 45, 0);
            Box(box, new Vector3(2, 2, 2));
            ball = Object("ball", new Vector3(0, 10, 0));
            ball.Transform.LocalScale = new Vector3(1, 3, 1);
            Sphere(ball, 0.5f); // the largest scale axis sets the radius: 1.5
            cap = Object("capsule", new Vector3(10, 0, 0));
            var c = cap.AddComponent<CapsuleCollider>();
            c.Height = 4f;
            c.Radius = 0.5f;
        });
        var p = host.World.Physics;

        // Just right of the turned box's front edge: its local +x face, 45° off the ray.
        Assert.True(p.Raycast(new Ray(new Vector3(0.3f, 0, 0), Vector3.UnitZ), out var hit));
        // The half diagonal √2 puts the front edge at z 8.586, and the 45° face recedes as far as
        // x moves: 8.886 at x 0.3.
        Assert.Equal(10.3f - 1.41421356f, hit.Distance, 3);
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), hit.Normal, 1e-3f);

        Assert.True(p.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), out hit));
        Assert.Equal(8.5f, hit.Distance, 4);

        // Down onto the rounded top of the capsule, slightly off its axis.
        Assert.True(p.Raycast(new Ray(new Vector3(10.3f, 10, 0), -Vector3.UnitY), out hit));
        // The cap's centre is at y 4 / 2 − 0.5 = 1.5. At 0.3 off the axis the sphere rises √0.16 =
        // 0.4 above it, so top is 1.9 and the distance 8.1.
        float top = 1.5f + System.MathF.Sqrt(0.25f - 0.09f);
        Assert.Equal(10f - top, hit.Distance, 3);
        Near(Vector3.Normalize(new Vector3(0.3f, top - 1.5f, 0)), hit.Normal, 1e-3f);

        // Sideways into the capsule's cylinder.
        Assert.True(p.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), out hit, includeTriggers: false));
        Assert.Equal("capsule", hit.Collider.Name);
        Assert.Equal(9.5f, hit.Distance, 4);
        Near(-Vector3.UnitX, hit.Normal, 1e-4f);
    }

    [Fact]
    public void OverlapCapsule_finds_what_the_capsule_touches_on_the_masked_layers()
    {
        using var host = Host(_ =>
        {
            // Its face is at z 0.4, inside the capsule's radius of 0.5, while that of "far" is at
            // 1.5.
            Box(Object("near", new Vector3(0, 0, 0.9f)), Vector3.One);
            Box(Object("far", new Vector3(0, 0, 2f)), Vector3.One);
            var layered = Object("layered", new Vector3(3, 0, 0.9f));
            layered.Layer = 9;
            Sphere(layered, 0.5f);
            Sphere(Object("trigger", new Vector3(5, 0, 0)), 0.5f, trigger: true);
            // The corner at x −1.4, z 0.4 is 0.566 from the segment's end at x −1, more than the
            // radius of 0.5.
            Box(Object("corner", new Vector3(-1.9f, 0, 0.9f)), Vector3.One); // bounds overlap, the rounded end misses
        });
        var found = new List<Collider>();
        var p = host.World.Physics;
        p.OverlapCapsule(new Vector3(-1, 0, 0), new Vector3(5, 0, 0), 0.5f, found);
        Assert.Equal(["near", "layered", "trigger"], found.ConvertAll(c => c.Name));
        p.OverlapCapsule(new Vector3(-1, 0, 0), new Vector3(5, 0, 0), 0.5f, found, layerMask: 1 << 9);
        Assert.Equal(["layered"], found.ConvertAll(c => c.Name));
        p.OverlapCapsule(new Vector3(-1, 0, 0), new Vector3(5, 0, 0), 0.5f, found, includeTriggers: false);
        Assert.Equal(["near", "layered"], found.ConvertAll(c => c.Name));
    }

    [Fact]
    public void Bounds_and_closest_points_follow_the_transform()
    {
        BoxCollider box = null!;
        SphereCollider ball = null!;
        CapsuleCollider cap = null!;
        using var host = Host(_ =>
        {
            var b = Object("box", new Vector3(1, 2, 3));
            b.Transform.EulerAngles = new Vector3(0, 90, 0);
            b.Transform.LocalScale = new Vector3(2, 1, 1);
            box = Box(b, new Vector3(1, 2, 4));
            // Scaled by 2 and turned, the offset of 0.5 becomes −1 along world z, moving the
            // centre from z 3 to 2.
            box.Center = new Vector3(0.5f, 0, 0);
            ball = Sphere(Object("ball", new Vector3(0, 5, 0)), 2f);
            cap = Object("capsule", new Vector3(0, -5, 0)).AddComponent<CapsuleCollider>();
            cap.Direction = Axis.Z;
            cap.Height = 6f;
            cap.Radius = 1f;
        });

        // Local x (size 1 × scale 2) turns onto world −z; local z (size 4) onto world x.
        Near(new Vector3(1, 2, 2), box.Bounds.Center, 1e-4f);
        Near(new Vector3(2, 1, 1), box.Bounds.Extents, 1e-4f);
        Near(new Vector3(3, 2, 3), box.ClosestPoint(new Vector3(10, 2, 3)), 1e-4f);
        Near(new Vector3(1.5f, 2.5f, 2), box.ClosestPoint(new Vector3(1.5f, 2.5f, 2)), 1e-5f); // inside: itself

        Near(new Vector3(2, 2, 2), ball.Bounds.Extents, 1e-5f);
        Near(new Vector3(0, 7, 0), ball.ClosestPoint(new Vector3(0, 10, 0)), 1e-5f);

        Near(new Vector3(1, 1, 3), cap.Bounds.Extents, 1e-5f);
        Near(new Vector3(0, -5, 3), cap.ClosestPoint(new Vector3(0, -5, 9)), 1e-5f);
        // z 1.5 is within the straight half length 3 − 1 = 2, so the nearest point is on the side,
        // one radius out.
        Near(new Vector3(1, -5, 1.5f), cap.ClosestPoint(new Vector3(4, -5, 1.5f)), 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)] // faces count as inside
    [InlineData(1.001f, 0f, 0f, false)]
    public void Bounds_contain_their_faces(float x, float y, float z, bool inside)
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.Equal(inside, b.Contains(new Vector3(x, y, z)));
        // Two boxes of half size 1 touch when their centres are 2 apart, so doubling the point
        // tests the same border: 1 touches, 1.001 gives 2.002 and a gap.
        Assert.Equal(inside, b.Intersects(new Bounds(new Vector3(x, y, z) * 2f, new Vector3(2, 2, 2))));
    }
}
