/*
 * Drives the pointer-controlled components through whole frames of a headless host and checks
 * where the objects end up. World points go through KitFixture.Screen to become pixels, the host
 * is given a press, move or release, and a Step lets the components react before the asserts read
 * the transforms. The order of press, Step, move, Step matters: the drag takes its grab point in
 * the press frame and follows in later ones. DragScene and Hold serve the tests of
 * DragMouseToMove, while the others build their own scene. The tests share no state, as each one
 * creates and disposes its host.
 */
using System.Numerics;
using Engine;
using Game.Kit;
using Xunit;

namespace Game.Tests.Kit;

public class PointerMoverTests
{
    /// <summary>
    /// Builds a box with DragMouseToMove under a downward-looking camera and runs one frame before
    /// handing it over. With body set, the box also gets a rigid body without gravity, so that it
    /// does not fall during the drag. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost DragScene(out DragMouseToMove drag, out SceneObject box, bool body = false)
    {
        // A lambda cannot capture out parameters, so the scene callback fills these locals and
        // they are copied out after the host is built.
        DragMouseToMove d = null!;
        SceneObject b = null!;
        var host = KitFixture.Host(KitFixture.LookingDown, () =>
        {
            b = KitFixture.Object("Box", Vector3.Zero);
            if (body) b.AddComponent<RigidBody>().UseGravity = false;
            d = b.AddComponent<DragMouseToMove>();
        });
        host.Step();
        drag = d;
        box = b;
        return host;
    }

    /// <summary>Presses on one world point, then moves the held pointer to another; two frames.</summary>
    private static Vector2 Hold(HeadlessHost host, Vector3 from, Vector3 to)
    {
        // Returns the screen point of the second position, so that a caller can release the
        // pointer where it was left.
        var a = KitFixture.Screen(from);
        var b = KitFixture.Screen(to);
        host.PointerDown(a.X, a.Y);
        host.Step();
        host.PointerMove(b.X, b.Y);
        host.Step();
        return b;
    }

    /// <summary>
    /// The limits count as unset when both are 0, so the pointer at 3 takes the box to 3. With -2
    /// and 0 one limit is set and the 0 becomes a real bound: 3 ends at 0, -5 at -2, and -1 lies
    /// inside and is kept.
    /// </summary>
    [Theory]
    // Limits (x min, x max), where the pointer takes the box in x, where the box ends up.
    [InlineData(0f, 0f, 3f, 3f)]
    [InlineData(0f, 0f, -5f, -5f)]
    [InlineData(-2f, 0f, 3f, 0f)]
    [InlineData(-2f, 0f, -5f, -2f)]
    [InlineData(-2f, 0f, -1f, -1f)]
    public void An_axis_is_clamped_only_when_one_of_its_limits_is_set(float min, float max, float pointerX, float expectedX)
    {
        using var host = DragScene(out var drag, out var box);
        drag.xClampMin = min;
        drag.xClampMax = max;
        // The default smoothing is left on here, so the box lags behind the pointer and needs the
        // 60 frames below to settle on its target.
        Hold(host, Vector3.Zero, new Vector3(pointerX, 0f, 1.5f));
        // Limits on x leave z alone; y is not followed.
        host.Step(60);
        KitFixture.Near(new Vector3(expectedX, 0f, 1.5f), box.Transform.Position);
        Assert.True(drag.isDragged);
    }

    [Fact]
    public void The_press_frame_does_not_move_and_a_held_pointer_pulls_the_grab_point_not_the_centre()
    {
        using var host = DragScene(out var drag, out var box);
        drag.smoothTime = 0f; // no lag: the box sits at its target after each frame
        // Press 1 unit right of the box's centre, then drag 2 units further right and 1 up the screen.
        var press = KitFixture.Screen(new Vector3(1f, 0f, 0f));
        // The press fixes a grab offset of 1 unit from the centre. With the pointer at (3, 0, 1)
        // the centre therefore belongs at (2, 0, 1), not under the pointer.
        host.PointerDown(press.X, press.Y);
        host.Step();
        Assert.True(drag.isDragged);
        Assert.Equal(Vector3.Zero, box.Transform.Position);

        var to = KitFixture.Screen(new Vector3(3f, 0f, 1f));
        host.PointerMove(to.X, to.Y);
        host.Step();
        KitFixture.Near(new Vector3(2f, 0f, 1f), box.Transform.Position);

        host.PointerUp(to.X, to.Y);
        host.Step();
        Assert.False(drag.isDragged);
        // The pointer goes back to the origin after the release. A drag that was still live would
        // pull the box along within these 5 frames.
        var back = KitFixture.Screen(Vector3.Zero);
        host.PointerMove(back.X, back.Y);
        host.Step(5);
        KitFixture.Near(new Vector3(2f, 0f, 1f), box.Transform.Position);
    }

    [Fact]
    public void With_moving_off_the_drag_is_marked_but_the_body_stays_and_the_release_still_stops_it()
    {
        using var host = DragScene(out var drag, out var box, body: true);
        drag.canMove = false;
        var rb = box.GetComponent<RigidBody>()!;
        // Presses on the box and moves away; with canMove off this must set isDragged and nothing
        // else.
        var to = Hold(host, Vector3.Zero, new Vector3(4f, 0f, 2f));
        host.Step(10);
        Assert.True(drag.isDragged);
        Assert.Equal(Vector3.Zero, box.Transform.Position);

        // The body is given a speed by hand so that the release has something to clear. It points
        // along z, which is why the last assert looks at X alone: z may have changed before the
        // stop.
        rb.Velocity = new Vector3(0f, 0f, 0.5f);
        host.PointerUp(to.X, to.Y);
        host.Step();
        Assert.False(drag.isDragged);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(0f, box.Transform.Position.X);
    }

    [Fact]
    public void A_rigid_body_is_dragged_by_its_position()
    {
        using var host = DragScene(out var drag, out var box, body: true);
        drag.smoothTime = 0f;
        var from = KitFixture.Screen(Vector3.Zero);
        var to = KitFixture.Screen(new Vector3(-1.5f, 0f, 2f));
        host.PointerDown(from.X, from.Y);
        host.Step();
        host.PointerMove(to.X, to.Y);
        host.Step();
        // Reads the body's own position instead of the transform, since with a rigid body present
        // that is what the drag has to move.
        KitFixture.Near(new Vector3(-1.5f, 0f, 2f), box.GetComponent<RigidBody>()!.Position);
    }

    [Fact]
    public void A_sensitivity_change_mid_drag_re_anchors_without_a_jump_and_then_scales_the_pointer()
    {
        using var host = DragScene(out var drag, out var box);
        drag.smoothTime = 0f;
        var from = KitFixture.Screen(Vector3.Zero);
        // 120 pixels to the right, without going through a world point, because this test is about
        // the ratio of pixels to units.
        var to = from + new Vector2(120f, 0f);
        host.PointerDown(from.X, from.Y);
        host.Step();
        host.PointerMove(to.X, to.Y);
        host.Step(3);
        var before = box.Transform.Position;
        KitFixture.Near(new Vector3(120f * KitFixture.UnitsPerPixelAt10, 0f, 0f), before);

        // Halving the sensitivity without a new anchor would make the 120 pixels already travelled
        // count as 60 and throw the box back. The component spends a frame taking the present
        // position as its new starting point instead.
        drag.sensitivity = 0.5f;
        host.Step(); // the re-anchoring frame
        KitFixture.Near(before, box.Transform.Position, 1e-4f);
        // The pointer rests for three more frames, which would show a correction that is applied
        // again in each frame or creeps in late.
        host.Step(3);
        KitFixture.Near(before, box.Transform.Position, 1e-4f);

        // 100 pixels now count as 50.
        host.PointerMove(to.X + 100f, to.Y);
        host.Step(2);
        KitFixture.Near(before + new Vector3(50f * KitFixture.UnitsPerPixelAt10, 0f, 0f), box.Transform.Position, 1e-4f);
    }

    /// <summary>
    /// The turn is -0.4 × (dx + dy). 10 right and 10 up give 20 pixels and -8 degrees, 10 right and
    /// 10 down cancel out, and 25 to the left gives +10.
    /// </summary>
    [Theory]
    // Pointer movement in the frame after the press, turn about the object's up axis.
    [InlineData(10f, -10f, 0f)]
    [InlineData(10f, 10f, -8f)]
    [InlineData(1f, 0f, -0.4f)]
    [InlineData(0f, 1f, -0.4f)]
    [InlineData(-25f, 0f, 10f)]
    public void Dragging_anywhere_turns_by_0_4_degrees_a_pixel_of_right_plus_up(float dx, float dy, float degrees)
    {
        DragMouseToRotate turner = null!;
        using var host = KitFixture.Host(KitFixture.LookingAhead, () =>
            turner = KitFixture.Object("Turner", new Vector3(0f, 0f, 5f)).AddComponent<DragMouseToRotate>());
        host.Step();
        // Tilted first, so "its own up axis" is not the world's.
        var start = MathX.Euler(30f, 0f, 0f);
        turner.Transform.Rotation = start;
        // The turner has no collider and the press is at an arbitrary point, so the turn cannot
        // depend on hitting the object.
        host.PointerDown(400f, 700f);
        host.Step();
        KitFixture.Near(start, turner.Transform.Rotation);
        host.PointerMove(400f + dx, 700f + dy);
        host.Step();
        // Multiplying the turn on the right of the start rotation applies it about the object's
        // own tilted axis; on the left it would turn about the world's up axis.
        KitFixture.Near(start * MathX.Euler(0f, degrees, 0f), turner.Transform.Rotation);
        host.PointerUp(400f + dx, 700f + dy);
        host.Step();
        // A long pointer move after the release must leave the rotation as it was.
        host.PointerMove(100f, 100f);
        host.Step();
        KitFixture.Near(start * MathX.Euler(0f, degrees, 0f), turner.Transform.Rotation);
    }

    [Fact]
    public void A_clicked_object_turns_only_for_a_press_on_its_collider()
    {
        RotateClickedObject turner = null!;
        using var host = KitFixture.Host(KitFixture.LookingAhead, () =>
        {
            var o = KitFixture.Object("Dial", new Vector3(0f, 0f, 5f));
            o.AddComponent<BoxCollider>().Size = Vector3.One;
            turner = o.AddComponent<RotateClickedObject>();
        });
        host.Step();
        var on = KitFixture.Screen(new Vector3(0f, 0f, 5f));
        // 3 units right and up of a cube that reaches 0.5 from its centre, so a press here misses
        // the collider.
        var off = KitFixture.Screen(new Vector3(3f, 3f, 5f));

        // The drag takes 3 frames, and running 5 makes sure it is over before the press on the
        // cube.
        host.Input.Drag(host.NextFrame, off, off + new Vector2(30f, 0f), 3);
        host.Step(5);
        Assert.Equal(Quaternion.Identity, turner.Transform.Rotation);

        host.PointerDown(on.X, on.Y);
        host.Step();
        Assert.True(turner.IsRotating);
        host.PointerMove(on.X + 20f, on.Y + 5f);
        host.Step();
        // Same rule as for dragging anywhere: 20 right plus 5 up is 25 pixels, times -0.4 is -10
        // degrees.
        KitFixture.Near(MathX.Euler(0f, -10f, 0f), turner.Transform.Rotation);
        host.PointerUp(on.X + 20f, on.Y + 5f);
        host.Step();
        Assert.False(turner.IsRotating);
    }

    [Fact]
    public void An_object_sits_under_the_held_pointer_at_its_own_depth()
    {
        SceneObject ball = null!;
        using var host = KitFixture.Host(KitFixture.LookingAhead, () =>
        {
            ball = KitFixture.Object("Ball", new Vector3(0f, 0f, 5f));
            ball.AddComponent<ObjectToMousePosition>();
        });
        host.Step();
        var target = KitFixture.Screen(new Vector3(2f, -1.5f, 5f));
        host.PointerMove(target.X, target.Y);
        host.Step();
        // Moving the pointer without a press leaves the ball alone.
        Assert.Equal(new Vector3(0f, 0f, 5f), ball.Transform.Position);

        host.PointerDown(target.X, target.Y);
        host.Step();
        // There is no grab offset here: the centre jumps under the pointer in the press frame
        // itself, and z stays 5.
        KitFixture.Near(new Vector3(2f, -1.5f, 5f), ball.Transform.Position);
        var next = KitFixture.Screen(new Vector3(-3f, 1f, 5f));
        host.PointerMove(next.X, next.Y);
        host.Step();
        KitFixture.Near(new Vector3(-3f, 1f, 5f), ball.Transform.Position);
    }

    /// <summary>
    /// The longer component of the swipe decides: right 0, up 90, left 180, down 270. For (-90,
    /// 40), 90 beats 40 and the sign is negative, so the angle is 180.
    /// </summary>
    [Theory]
    [InlineData(120f, 30f, 0f)]
    [InlineData(-90f, 40f, 180f)]
    [InlineData(15f, 80f, 90f)]
    [InlineData(0f, -50f, 270f)]
    [InlineData(60f, -60f, 0f)] // a diagonal goes to the horizontal
    public void A_swipe_is_classified_into_four_angles(float dx, float dy, float angle)
    {
        FourAxisSwipe swipe = null!;
        using var host = KitFixture.Host(KitFixture.LookingAhead, () =>
            swipe = KitFixture.Object("Swipe", Vector3.Zero).AddComponent<FourAxisSwipe>());
        host.Step();
        host.Drag(new Vector2(270f, 480f), new Vector2(270f + dx, 480f + dy), 4);
        Assert.Equal(angle, swipe.SwipeAngle);
        // The direction keeps the true slant at length 1 and is not snapped to the four angles:
        // (120, 30) gives about (0.97, 0.24).
        KitFixture.Near(new Vector3(Vector2.Normalize(new Vector2(dx, dy)), 0f), new Vector3(swipe.SwipeDirection, 0f), 1e-5f);

        // A tap is no swipe: no direction, the angle stays.
        host.Tap(100f, 100f);
        Assert.Equal(Vector2.Zero, swipe.SwipeDirection);
        Assert.Equal(angle, swipe.SwipeAngle);
    }
}
