/*
 * Checks how a rope point moves under springs, drag, collisions, freezing and following. Most
 * tests build a small rope, set one constraint's fields and call PhysicsStep once by hand, so the
 * expected velocity can be worked out on paper. The others let Host.Step run whole frames, because
 * who steps a point, which rest distances it keeps and how a rope settles only show there. Pair
 * supplies the two-point rope for the direct tests, with rest distance and gravity chosen so that
 * unwanted forces drop out.
 */
using System.Numerics;
using Engine;
using Game.Rope;
using Xunit;

namespace Game.Tests.Rope;

public class PointPhysicsTests
{
    /// <summary>
    /// Step length in seconds for the direct PhysicsStep calls; tests that go through Host.Step do
    /// not use it.
    /// </summary>
    private const float Dt = 0.02f;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Two points of a rigid rope with physics off, so only direct steps move them; point 0 at the origin.</summary>
    private static RopeFixture Pair(float distance, float rest, Vector3 gravity)
    {
        // Zero air density takes drag out, which leaves gravity, the spring and the push in the
        // expected values.
        var f = new RopeFixture(r => { r.rigid = true; r.airDensity = 0f; }).WithPoints(2);
        var rope = f.Rope;
        rope.splinePoints[0].Position = Vector3.Zero;
        rope.splinePoints[1].Position = new Vector3(distance, 0, 0);
        // With two points each constraint has exactly one neighbour, so index 0 is its only rest
        // distance. It must be set after the points exist, because adding them fills the list.
        foreach (var c in rope.splinePointConstraints)
        {
            c.gravity = gravity;
            c.neighbourMaxDistances[0] = rest;
        }
        return f;
    }

    /// <summary>
    /// The expected spring is gravity times (distance / rest)^4, capped at 100: distance 2 gives 16
    /// * 9.82 = 157.12, and distance 4 gives 256, cut to 100, so 982. The expected push fits 1 /
    /// (distance - rest), also capped at 100: 1 at distance 2, a third at distance 4, the full 100
    /// at the rest distance and nothing below it.
    /// </summary>
    [Theory]
    // distance, gravity y, expected velocity x after one step (rest distance 1)
    [InlineData(1f, 9.82f, (9.82f - 100f) * Dt)]            // at rest: the push of 100 beats the spring
    [InlineData(0.5f, 9.82f, 0.0625f * 9.82f * Dt)]        // closer: no push, a weak spring
    [InlineData(2f, 9.82f, (157.12f - 1f) * Dt)]           // twice the rest distance: 16 g
    [InlineData(4f, 9.82f, (982f - 1f / 3f) * Dt)]         // past the fourth root of 100: capped at 100 g
    [InlineData(2f, 0f, -1f * Dt)]                         // no gravity: no spring, only the push
    public void Neighbour_springs_and_pushes(float distance, float gravityY, float expectedVx)
    {
        using var f = Pair(distance, 1f, new Vector3(0, gravityY, 0));
        var c = f.Rope.splinePointConstraints[0];
        c.PhysicsStep(f.Rope, Dt);
        // Gravity is subtracted, so a positive y pulls down. The position check multiplies the new
        // velocity by Dt, so the step must update velocity before it moves the point.
        var expected = new Vector3(expectedVx, -gravityY * Dt, 0);
        AssertNear(expected, c.velocity);
        AssertNear(expected * Dt, f.Pos(0));
    }

    /// <summary>
    /// Drag must come before damping: 10 loses 0.2 to drag and becomes 9.8, then damping takes 2 *
    /// 9.8 * 0.02 = 0.392, which leaves 9.408. In the other order the result would differ.
    /// </summary>
    [Fact]
    public void Damping_and_quadratic_drag_slow_the_point()
    {
        // A rest distance of 1000 keeps the pair far below it, so there is no push, and zero
        // gravity removes the spring. Only drag and damping are left.
        using var f = Pair(2f, 1000f, Vector3.Zero);
        var rope = f.Rope;
        rope.airDensity = 0.1f;
        rope.dampening = 2f;
        var c = rope.splinePointConstraints[0];
        c.velocity = new Vector3(10, 0, 0);
        c.PhysicsStep(rope, Dt);
        // Drag: -0.1 * 100 per second; damping: -2 * (n · v) along n = +x, on the dragged velocity.
        float afterDrag = 10f - 0.1f * 100f * Dt;
        float expected = afterDrag - 2f * afterDrag * Dt;
        Assert.Equal(expected, c.velocity.X, 4);
    }

    /// <summary>
    /// The limit applies to the movement, not to the stored velocity: at 150 units per second the
    /// point moves 100 * 0.02 = 2 units instead of 3, and velocity still reads 150. A single point
    /// has no neighbour to disturb this.
    /// </summary>
    [Fact]
    public void A_point_moves_at_most_100_units_per_second_but_keeps_its_velocity()
    {
        using var f = new RopeFixture(r => { r.rigid = true; r.airDensity = 0f; }).WithPoints(1);
        var c = f.Rope.splinePointConstraints[0];
        c.gravity = Vector3.Zero;
        c.velocity = new Vector3(0, 0, 150);
        c.PhysicsStep(f.Rope, Dt);
        AssertNear(new Vector3(0, 0, 100 * Dt), f.Pos(0));
        Assert.Equal(150f, c.velocity.Length(), 4);
    }

    /// <summary>
    /// Without a body the whole downward 5 is taken away. With a rigid body -3.5 is left, seven
    /// tenths of it. Momentum of 10 along x then adds half its value times Dt, which is 0.1,
    /// sideways and leaves y alone.
    /// </summary>
    [Theory]
    // body: none, rigid body, rigid body with momentum (10, 0, 0)
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0f, -3.5f)]
    [InlineData(2, 10f * 0.5f * Dt, -3.5f)]
    public void Collisions_take_the_inward_velocity_away(int body, float vx, float vy)
    {
        using var f = Pair(1f, 1000f, Vector3.Zero);
        var rope = f.Rope;
        var c = rope.splinePointConstraints[0];
        c.collisionLayerMask = 1 << Layers.Default;
        var floor = new SceneObject("Floor");
        // The box reaches from y = -0.9 to -0.1, so its top lies 0.1 below the point, just what a
        // speed of 5 covers in one step.
        floor.Transform.Position = new Vector3(0.5f, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2, 0.8f, 2);
        if (body > 0) floor.AddComponent<RigidBody>().IsKinematic = true;
        if (body > 1)
        {
            var m = floor.AddComponent<MomentumPhysics>();
            m.momentum = new Vector3(10, 0, 0);
        }
        // The point's own collider is never met.
        f.Rope.splinePoints[0].Object.AddComponent<SphereCollider>();
        // Straight down into the top face, so any x in the result can only come from the body's
        // momentum.
        c.velocity = new Vector3(0, -5, 0);
        c.PhysicsStep(rope, Dt);
        AssertNear(new Vector3(vx, vy, 0), c.velocity);
    }

    /// <summary>
    /// The box surrounds the point at the origin, so a collision would change the velocity if the
    /// mask let it through. A mask of 0 selects no layer.
    /// </summary>
    [Fact]
    public void A_new_point_collides_with_nothing_until_its_mask_is_set()
    {
        using var f = Pair(1f, 1000f, Vector3.Zero);
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(4, 0.5f, 4);
        var c = f.Rope.splinePointConstraints[0];
        Assert.Equal(0, c.collisionLayerMask);
        Assert.False(c.physics);
        Assert.Null(c.followTarget);
        c.velocity = new Vector3(0, -5, 0);
        c.PhysicsStep(f.Rope, Dt);
        AssertNear(new Vector3(0, -5, 0), c.velocity);
    }

    /// <summary>
    /// Point 1 is moved 3 units from its neighbour, where springs would pull on it. After five
    /// frames it has not moved, its velocity is zero and its target has been brought to where it
    /// stands.
    /// </summary>
    [Fact]
    public void A_frozen_point_stays_and_its_target_follows_it_under_rope_physics()
    {
        using var f = new RopeFixture(r => { r.physics = true; r.freezePosition = true; r.rigid = true; }).WithPoints(2);
        var rope = f.Rope;
        rope.splinePoints[1].Position = new Vector3(3, 0, 0);
        f.Host.Step(5);
        Assert.Equal(new Vector3(3, 0, 0), f.Pos(1));
        Assert.Equal(new Vector3(3, 0, 0), rope.splinePointConstraints[1].targetPosition);
        Assert.Equal(Vector3.Zero, rope.splinePointConstraints[1].velocity);
    }

    /// <summary>
    /// A point moves if either the rope's or its own physics is on, but only rope physics resets
    /// rest distances. They then become distanceBetweenPoints (5), or the distance measured in the
    /// scene (2) when sceneDistances is set; otherwise the 1 from when the point was added stays.
    /// </summary>
    [Theory]
    // rope physics, point physics, scene distances: the point moves, its rest distance after its first frame
    [InlineData(false, false, false, false, 1f)]
    [InlineData(false, true, false, true, 1f)]
    [InlineData(true, false, false, true, 5f)]
    [InlineData(true, false, true, true, 2f)]
    public void Who_takes_physics_steps_and_which_rest_distances_they_keep(bool ropePhysics, bool pointPhysics, bool sceneDistances, bool moves, float rest)
    {
        using var f = new RopeFixture(r =>
        {
            r.rigid = true;
            r.physics = ropePhysics;
            r.sceneDistances = sceneDistances;
            r.distanceBetweenPoints = 5f;
        });
        // The points are added by hand so that their first frame is the Step below, after point 1
        // has been moved to 2 units away.
        var rope = f.Rope;
        rope.AddSplinePoint();
        rope.AddSplinePoint();
        rope.splinePoints[1].LocalPosition = new Vector3(0, 0, -2);
        foreach (var c in rope.splinePointConstraints) c.physics = pointPhysics;
        f.Host.Step();
        var c1 = rope.splinePointConstraints[1];
        Assert.Equal(rest, c1.neighbourMaxDistances[0], 4);
        // The first point keeps the length the rope measured unless its own first frame reset it.
        Assert.Equal(ropePhysics ? rest : 1f, rope.splinePointConstraints[0].neighbourMaxDistances[0], 4);
        // The first frame settles the rest distances; the second shows whether the point takes
        // steps.
        var before = f.Pos(1);
        f.Host.Step();
        Assert.Equal(moves, f.Pos(1) != before);
    }

    /// <summary>
    /// No offset is set here, so the point must land exactly on the target, in the first frame and
    /// again after the target jumps.
    /// </summary>
    [Fact]
    public void A_followed_target_carries_the_point_with_the_offset()
    {
        // Assigned by the scene callback while the fixture is built, so it is set before the first
        // use below.
        Transform target = null!;
        using var f = new RopeFixture(r => r.rigid = true, () => target = Curves.At(new Vector3(1, 2, 3))).WithPoints(2);
        var c = f.Rope.splinePointConstraints[1];
        c.followTarget = target;
        c.follow = true;
        f.Host.Step();
        Assert.Equal(new Vector3(1, 2, 3), f.Pos(1));
        target.Position = new Vector3(-4, 0, 0);
        f.Host.Step();
        Assert.Equal(new Vector3(-4, 0, 0), f.Pos(1));
    }

    /// <summary>
    /// Point 1 is both moved sideways, which would make the rope turn it, and turned by hand. After
    /// one frame it must equal the stored rotation exactly.
    /// </summary>
    [Fact]
    public void A_frozen_rotation_is_held_and_the_rope_does_not_turn_the_point()
    {
        using var f = new RopeFixture(r => r.freezeRotation = true).WithPoints(3);
        var rope = f.Rope;
        var held = rope.splinePointConstraints[1].staticRotation;
        rope.splinePoints[1].Position = new Vector3(2, 0, -1);
        rope.splinePoints[1].Rotation = MathX.Euler(0, 90, 0);
        f.Host.Step();
        Assert.Equal(held, rope.splinePoints[1].Rotation);
    }

    /// <summary>
    /// Only the target is checked, because gravity, spring and push move the point in the same
    /// step.
    /// </summary>
    [Fact]
    public void A_straightening_pull_draws_a_bent_point_towards_the_line_behind_its_neighbour()
    {
        using var f = Pair(1f, 1f, new Vector3(0, 9.82f, 0));
        var rope = f.Rope;
        rope.restrict = true;
        rope.rigidFactor = 0.5f;
        // Point 1 faces +x (away from point 0), so point 0 sits behind it and gets pulled to 1 unit behind along -x.
        rope.splinePoints[1].Rotation = MathX.LookRotation(Vector3.UnitX);
        rope.splinePoints[0].Position = new Vector3(1, 1, 0);
        var other = rope.splinePointConstraints[1];
        other.targetPosition = new Vector3(1, 0, 0);
        var c = rope.splinePointConstraints[0];
        c.PhysicsStep(rope, Dt);
        // target = ((1,0,0) - (1,0,0)) * 0.5 + (1,1,0) * 0.5
        AssertNear(new Vector3(0.5f, 0.5f, 0), c.targetPosition);
    }

    /// <summary>
    /// The expected values fit momentum = (momentum + velocity) * keep each frame, with its length
    /// capped at 100. Keep 0.5 at speed 10 gives 5, 7.5, 8.75 and closes in on 10; keep 1 only adds
    /// up, so it ends at the cap; keep 0 holds nothing.
    /// </summary>
    [Fact]
    public void Momentum_decays_by_its_keep_share_and_settles()
    {
        MomentumPhysics Body(float keep, Vector3 velocity)
        {
            var o = new SceneObject("Ball");
            var rb = o.AddComponent<RigidBody>();
            // Gravity would change the velocity each frame and with it the value the momentum
            // settles at.
            rb.UseGravity = false;
            rb.Velocity = velocity;
            var m = o.AddComponent<MomentumPhysics>();
            m.keepPercentage = keep;
            return m;
        }
        using var host = HeadlessHost.WithScene(_ => { });
        var none = Body(0f, new Vector3(10, 0, 0));
        var half = Body(0.5f, new Vector3(10, 0, 0));
        var all = Body(1f, new Vector3(0, 60, 0));
        host.Step(60);
        Assert.Equal(Vector3.Zero, none.momentum);
        AssertNear(new Vector3(10, 0, 0), half.momentum, 1e-3f);
        AssertNear(new Vector3(0, 100, 0), all.momentum);
    }

    /// <summary>
    /// The rope starts stretched out along -z and has to swing down, so it needs many frames and
    /// dense air to come to rest.
    /// </summary>
    [Fact]
    public void A_hanging_rope_of_twenty_points_settles_to_the_length_its_springs_give()
    {
        using var f = new RopeFixture(r => { r.physics = true; r.airDensity = 1f; });
        var rope = f.Rope;
        for (int i = 0; i < 20; i++) rope.AddSplinePoint();
        rope.splinePointConstraints[0].freezePosition = true;
        f.Host.Step(1200);
        Assert.Equal(Vector3.Zero, f.Pos(0));
        // Gap k from the bottom carries k points: (l / 1)^4 g = k g, so the drop is about the sum of k^(1/4), 32.5.
        var end = f.Pos(19);
        // The range leaves room for the push and for swing that has not died out. As an example of
        // the sum, the gap that carries 16 points is 2 long, since 2^4 = 16.
        Assert.InRange(-end.Y, 31f, 35f);
        Assert.InRange(new Vector2(end.X, end.Z).Length(), 0f, 3f);
        Assert.All(rope.TubeMesh!.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
    }
}
