/*
 * Checks the values a Joystick reports, and where its ring and knob are drawn, for a scripted
 * finger and a gamepad stick. The Fixture makes one joystick in the given mode, and its Down, Move
 * and Up each run one frame, so asserts see the result of that frame. Positions are window pixels,
 * while values are offsets divided by the ring's radius.
 */
using System;
using System.Numerics;
using Xunit;

namespace Engine.Tests.ScreenUI;

public class JoystickTests
{
    // 540 × 960 window, canvas scale 0.5: the area is the bottom-left quarter, pixels (0..270, 0..480),
    // and the 300-unit ring is 150 pixels across (radius 75), resting at the area's centre (135, 240).
    private const float Radius = 75f;
    private static readonly Vector2 Rest = new(135f, 240f);

    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = HeadlessHost.WithScene(_ => { });
        public readonly Joystick Stick;

        public Fixture(JoystickMode mode)
        {
            var canvas = UI.Canvas();
            Stick = Joystick.Create(canvas.Transform, "Joystick", UILayout.BottomLeft(0f, 0f, 540f, 960f), 300f, mode);
            // One frame runs before a test reads anything, so the first asserts on the ring see it
            // after an update.
            Host.Step();
        }

        public Vector2 RingCentre => Stick.Ring!.GetScreenRect().Center;
        /// <summary>
        /// Shown means that the ring's image is enabled; its object is not asked whether it is
        /// active.
        /// </summary>
        public bool RingShown => Stick.Ring!.Owner.GetComponent<UIImage>()!.Enabled;
        public void Down(Vector2 p) { Host.PointerDown(p.X, p.Y); Host.Step(); }
        public void Move(Vector2 p) { Host.PointerMove(p.X, p.Y); Host.Step(); }
        public void Up(Vector2 p) { Host.PointerUp(p.X, p.Y); Host.Step(); }
        public void Dispose() => Host.Dispose();
    }

    private static void Value(float h, float v, Joystick stick)
    {
        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
    }

    [Theory]
    // Finger offset from where it landed (pixels), values.
    [InlineData(37.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, -75f, 0f, -1f)]
    [InlineData(225f, 300f, 0.6f, 0.8f)]  // 5 radii out: held to length 1
    [InlineData(5f, 0f, 0f, 0f)]          // inside the dead zone
    public void A_floating_ring_appears_where_the_finger_lands_and_reads_the_knobs_offset(float dx, float dy, float h, float v)
    {
        using var f = new Fixture(JoystickMode.Floating);
        Assert.False(f.RingShown);
        var landing = new Vector2(100f, 150f);
        f.Down(landing);
        Assert.True(f.Stick.IsHeld);
        Assert.True(f.Host.World.Input.PointerConsumed, "the world under the joystick does not get the press");
        Assert.True(f.RingShown);
        Assert.Equal(landing, f.RingCentre);
        // The landing point is the zero of a floating stick, so touching down alone gives no
        // movement.
        Value(0f, 0f, f.Stick);

        f.Move(landing + new Vector2(dx, dy));
        Value(h, v, f.Stick);
        // For (225, 300) the offset is (3, 4) radii, length 5, cut to (0.6, 0.8), so the knob
        // belongs at landing + (45, 60). For (5, 0) the knob moves 5 pixels although the value
        // reads zero.
        var offset = new Vector2(dx, dy) / Radius;
        if (offset.Length() > 1f) offset = Vector2.Normalize(offset);
        // The knob follows the finger within the ring, dead zone or not.
        var knob = f.Stick.Knob!.GetScreenRect().Center;
        Assert.True(Vector2.Distance(landing + offset * Radius, knob) < 0.01f, $"knob at {knob}");

        f.Up(landing + new Vector2(dx, dy));
        Assert.False(f.Stick.IsHeld);
        Value(0f, 0f, f.Stick);
        Assert.False(f.RingShown);
        // The hidden ring also goes back to its resting place, from where the gamepad would show
        // it.
        Assert.Equal(Rest, f.RingCentre);
    }

    [Fact]
    public void A_fixed_ring_stays_put_and_presses_elsewhere_on_the_screen_are_not_its_own()
    {
        using var f = new Fixture(JoystickMode.Fixed);
        Assert.True(f.RingShown);
        f.Down(new Vector2(400f, 800f));
        Assert.False(f.Stick.IsHeld);
        Assert.False(f.Host.World.Input.PointerConsumed);
        // Dragging into the area does not hand over a press that began outside it.
        f.Move(new Vector2(100f, 100f));
        Value(0f, 0f, f.Stick);
        f.Up(new Vector2(100f, 100f));

        // A fixed stick measures from the ring's centre, not from the landing point, so landing
        // one radius to the left reads -1 with no move.
        f.Down(Rest + new Vector2(-Radius, 0f));
        Assert.Equal(Rest, f.RingCentre);
        Value(-1f, 0f, f.Stick);
        // Dragged off the window: still a unit direction.
        f.Move(Rest + new Vector2(-5000f, 5000f));
        Value(-MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), f.Stick);
        f.Up(new Vector2(-5000f, 5240f));
        Value(0f, 0f, f.Stick);
        Assert.True(f.RingShown);
    }

    [Fact]
    public void The_gamepad_stick_drives_it_while_no_finger_does()
    {
        using var f = new Fixture(JoystickMode.Floating);
        var input = f.Host.World.Input;
        input.SetGamepadStick(new Vector2(0.5f, -0.5f));
        f.Host.Step();
        Value(0.5f, -0.5f, f.Stick);
        Assert.True(f.RingShown);
        Assert.Equal(Rest, f.RingCentre);

        // 0.05 is small enough to read as zero, and the ring hides as if the stick were at rest.
        input.SetGamepadStick(new Vector2(0.05f, 0f));
        f.Host.Step();
        Value(0f, 0f, f.Stick);
        Assert.False(f.RingShown);

        // A finger wins over the stick.
        input.SetGamepadStick(new Vector2(1f, 0f));
        f.Down(new Vector2(100f, 100f));
        f.Move(new Vector2(100f, 100f + Radius / 2f));
        // Half a radius up gives 0.5, and Horizontal is 0 with the stick still at 1: the finger
        // replaces the stick, the two are not added.
        Value(0f, 0.5f, f.Stick);
        f.Up(new Vector2(100f, 137.5f));
        // The stick was never let go, so it takes over in the very frame of the release.
        Value(1f, 0f, f.Stick);

        f.Stick.UseGamepad = false;
        f.Host.Step();
        Value(0f, 0f, f.Stick);
    }
}
