/*
 * Plays the two stick movers through a headless host, with the pointer as the only control. One
 * scene builder puts a fixed UI joystick and a JoystickMovement character on screen; the other
 * wires a JoystickMovement2D to a player, a ring and a knob. Both step one frame before handing
 * the host to the test, which then presses, moves or releases the finger, steps on, and reads
 * poses and velocities. Frames last 0.02 s, so frame counts stand for time: 50 frames are one
 * second. The test owns the returned host and disposes it.
 */
using System.Numerics;
using Engine;
using Game.Kit;
using Xunit;

namespace Game.Tests.Kit;

public class JoystickMoverTests
{
    // On the 540 × 960 screen the canvas scale is 0.5: a 300-unit ring is 150 pixels wide.
    private static readonly Vector2 RingCentre = new(270f, 480f);
    private const float RingRadiusPixels = 75f;

    private static HeadlessHost TurnScene(float startZ, out JoystickMovement mover, out RigidBody body)
    {
        // A lambda cannot capture out parameters, so the builder fills these locals, and they are
        // copied out once the scene has been built.
        JoystickMovement m = null!;
        RigidBody rb = null!;
        var host = KitFixture.Host(KitFixture.LookingAhead, () =>
        {
            var canvas = UI.Canvas();
            Joystick.Create(canvas.Transform, "Joystick", UILayout.Fill(), 300f, JoystickMode.Fixed);
            var character = KitFixture.Object("Character", Vector3.Zero);
            character.Transform.EulerAngles = new Vector3(0f, 0f, startZ);
            rb = character.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationY;
            m = character.AddComponent<JoystickMovement>();
        });
        host.Step();
        mover = m;
        body = rb;
        return host;
    }

    [Theory]
    // Start angle, stick (h, v), where z settles, the side of the start the first steps go to.
    [InlineData(0f, 1f, 0f, 270f, -1f)]       // right is −90°: back across 0, not three quarters round
    [InlineData(300f, -0.5f, 0.8660254f, 30f, 1f)] // 30° from 300° goes up through 360
    [InlineData(90f, 0f, -1f, 180f, 1f)]
    [InlineData(200f, -1f, 0f, 90f, -1f)]
    public void A_character_turns_the_short_way_toward_the_stick(float startZ, float h, float v, float settledZ, float side)
    {
        using var host = TurnScene(startZ, out var mover, out _);
        // The stick vectors in the data have length 1, so the finger lands on the ring's edge: (1,
        // 0) gives pixel (345, 480), a full push to the right.
        var finger = RingCentre + new Vector2(h, v) * RingRadiusPixels;
        host.PointerDown(finger.X, finger.Y);
        host.Step(6);
        Assert.True(mover.IsPressed);
        // The signed shortest turn makes the early direction visible across 0°: from 300° to 310°
        // is +10, and from 0° to 350° is −10. Multiplying by the side makes either one positive
        // when the direction is right.
        float moved = MathX.DeltaAngle(startZ, mover.Transform.EulerAngles.Z);
        Assert.True(moved * side > 0.5f, $"turned {moved}° from {startZ}°");
        host.Step(400); // 8 s against a smoothing time of 0.8 s
        // Comparing the difference with 0, not the raw angles, keeps 359.99° and 0.01° equal.
        Assert.Equal(0f, MathX.DeltaAngle(settledZ, mover.Transform.EulerAngles.Z), 1);
        Assert.Equal(0f, mover.Transform.EulerAngles.X, 3);
        Assert.Equal(0f, mover.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void The_release_stops_turning_and_stops_the_body()
    {
        using var host = TurnScene(0f, out var mover, out var body);
        var finger = RingCentre + new Vector2(RingRadiusPixels, 0f);
        host.PointerDown(finger.X, finger.Y);
        host.Step(10);
        // The body gets a speed by hand so that the zero read after the release must come from the
        // mover. Only x and y are set because the constraints freeze z.
        body.Velocity = new Vector3(1f, 2f, 0f);
        host.PointerUp(finger.X, finger.Y);
        host.Step();
        Assert.False(mover.IsPressed);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // One frame has already handled the release, so from here the angle must stay exactly the
        // same, with no smoothing left to run out.
        float z = mover.Transform.EulerAngles.Z;
        host.Step(20);
        Assert.Equal(z, mover.Transform.EulerAngles.Z);
    }

    private static HeadlessHost DrawnStickScene(Quaternion playerRotation, out JoystickMovement2D stick, out Transform player)
    {
        JoystickMovement2D s = null!;
        Transform p = null!;
        var host = KitFixture.Host(KitFixture.LookingAhead, () =>
        {
            p = KitFixture.Object("Player", new Vector3(0f, 0f, 2f)).Transform;
            p.Rotation = playerRotation;
            var ring = KitFixture.Object("Ring", Vector3.Zero);
            // Both circles start hidden, so finding the ring enabled after the press shows that
            // the stick switched it on.
            ring.AddComponent<SpriteRenderer>().Enabled = false;
            var knob = KitFixture.Object("Knob", Vector3.Zero);
            knob.AddComponent<SpriteRenderer>().Enabled = false;
            s = KitFixture.Object("Stick", Vector3.Zero).AddComponent<JoystickMovement2D>();
            s.player = p;
            s.enableVisual = true;
            s.circle = knob.Transform;
            s.outerCircle = ring.Transform;
        });
        host.Step();
        stick = s;
        player = p;
        return host;
    }

    [Theory]
    // Finger distance from where it landed (units at the camera's distance), share of full speed.
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void The_drawn_stick_moves_the_player_at_full_speed_for_any_finger_past_1_unit(float units, float share)
    {
        using var host = DrawnStickScene(Quaternion.Identity, out var stick, out var player);
        host.PointerDown(RingCentre.X, RingCentre.Y);
        host.Step();
        var ring = stick.outerCircle!.Object.GetComponent<SpriteRenderer>()!;
        Assert.True(ring.Enabled);
        KitFixture.Near(Vector3.Zero, stick.outerCircle.Position);
        // Dividing by units per pixel turns world units into pixels: 1 unit is about 83 pixels,
        // and 3 units about 249, which still leaves the finger on the 540-pixel-wide screen.
        host.PointerMove(RingCentre.X + units / KitFixture.UnitsPerPixelAt10, RingCentre.Y);
        host.Step();
        // The start is read after the frame that takes in the move, so the 50 measured steps all
        // run with the finger at its final distance.
        var start = player.Position;
        host.Step(50); // 1 s of physics steps
        KitFixture.Near(start + new Vector3(stick.speed * share, 0f, 0f), player.Position, 2e-3f);
        // The knob sits on the finger's side, at most 1 unit out.
        KitFixture.Near(new Vector3(share, 0f, 0f), stick.circle!.Position, 1e-3f);

        host.PointerUp(RingCentre.X, RingCentre.Y);
        host.Step(2);
        Assert.False(ring.Enabled);
        Assert.False(stick.circle.Object.GetComponent<SpriteRenderer>()!.Enabled);
        var stopped = player.Position;
        host.Step(5);
        Assert.Equal(stopped, player.Position);
    }

    [Fact]
    public void The_drawn_stick_moves_the_player_along_its_own_axes()
    {
        // Turned a quarter about z, its own x is the world's y.
        using var host = DrawnStickScene(MathX.Euler(0f, 0f, 90f), out var stick, out var player);
        host.PointerDown(RingCentre.X, RingCentre.Y);
        host.Step();
        host.PointerMove(RingCentre.X + 2f / KitFixture.UnitsPerPixelAt10, RingCentre.Y);
        host.Step();
        var start = player.Position;
        host.Step(10);
        // The finger is 2 units out, so the share is 1, and 10 steps of 0.02 s give speed × 0.2.
        KitFixture.Near(start + new Vector3(0f, stick.speed * 0.2f, 0f), player.Position, 2e-3f);
    }
}
