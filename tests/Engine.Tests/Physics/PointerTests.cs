/*
 * Checks which object hears a pointer press and its release. Board builds one scene with a camera,
 * steps it once and empties the log; a test then aims at world points, which Board projects
 * through the camera into screen positions, and compares the log with the expected lines. Pointer
 * input is queued first and takes effect in the following Step.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class PointerTests
{
    /// <summary>
    /// The board seen from a camera at z −10 looking along +z: a floor at z 1, a part at the
    /// origin and a socket's large trigger volume around the part on the ignore-pointer layer.
    /// </summary>
    private sealed class Board
    {
        public readonly List<string> Log = new();
        public readonly HeadlessHost Host;
        public SceneObject Part = null!, Floor = null!;
        public Camera Cam = null!;

        public Board()
        {
            Host = PhysicsFixture.Host(_ =>
            {
                var cam = Object("cam", new Vector3(0, 0, -10));
                cam.Tag = "MainCamera";
                Cam = cam.AddComponent<Camera>();
                Floor = Object("floor", new Vector3(0, 0, 1));
                Box(Floor, new Vector3(6, 6, 0.5f)); // the screen corners lie beyond it
                Record(Floor, Log, pointerOnly: true);
                var socket = Object("socket", Vector3.Zero);
                socket.Layer = Layers.IgnorePointer;
                // Reaches from z −2 to 2, so its front face lies nearer the camera than the part's
                // at −0.5 and would take the press if its layer were not ignored.
                Box(socket, new Vector3(4, 4, 4), trigger: true);
                Record(socket, Log, pointerOnly: true);
                Part = Object("part", Vector3.Zero);
                Box(Part, Vector3.One, trigger: true);
                Record(Part, Log, pointerOnly: true);
                // Sits on the part but is disabled, so a "part-off" line in a log would show that
                // disabled behaviours get pointer reports.
                Record(Part, Log, "part-off", pointerOnly: true).Enabled = false;
            });
            Host.Step();
            // Tests compare the whole log, so nothing from the setup frame may stay in it.
            Log.Clear();
        }

        public Vector2 ScreenOf(Vector3 world)
        {
            var s = Cam.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        /// <summary>
        /// Each call costs one frame, so Down followed by Up puts the release a frame after the
        /// press.
        /// </summary>
        public void Down(Vector3 world) { var p = ScreenOf(world); Host.PointerDown(p.X, p.Y); Host.Step(); }
        public void Up(Vector3 world) { var p = ScreenOf(world); Host.PointerUp(p.X, p.Y); Host.Step(); }
    }

    private sealed class Swallow : IPointerHandler
    {
        public bool HandlePointer(InputState input) => input.PointerDown;
    }

    [Fact]
    public void A_press_reaches_the_nearest_collider_through_ignored_volumes_and_the_release_follows_it()
    {
        var b = new Board();
        using var _ = b.Host;
        b.Down(Vector3.Zero);
        Assert.Equal(["part down"], b.Log);
        Assert.Same(b.Part, b.Host.World.Physics.PressedObject);
        b.Log.Clear();
        b.Up(new Vector3(2.5f, 2.5f, 1)); // released over the floor
        Assert.Equal(["part up"], b.Log);

        b.Log.Clear();
        b.Down(new Vector3(1.5f, 0, 0)); // inside the socket volume, beside the part
        b.Up(new Vector3(1.5f, 0, 0));
        Assert.Equal(["floor down", "floor up"], b.Log);
    }

    [Fact]
    public void A_press_and_release_in_one_frame_both_arrive()
    {
        var b = new Board();
        using var _ = b.Host;
        var p = b.ScreenOf(Vector3.Zero);
        // Both events carry the same frame number, so the single Step below handles them together.
        b.Host.Input.Down(b.Host.NextFrame, p.X, p.Y).Up(b.Host.NextFrame, p.X, p.Y);
        b.Host.Step();
        Assert.Equal(["part down", "part up"], b.Log);
    }

    [Fact]
    public void A_press_taken_by_a_widget_or_missing_everything_reaches_no_collider()
    {
        var b = new Board();
        using var _ = b.Host;
        var widget = new Swallow();
        b.Host.World.AddPointerHandler(widget);
        b.Down(Vector3.Zero);
        b.Up(Vector3.Zero);
        // Taken off before the tap, so that only the miss can explain the empty log.
        b.Host.World.RemovePointerHandler(widget);

        b.Host.Tap(1f, 1f); // the screen corner misses the floor
        Assert.Empty(b.Log);
    }

    [Fact]
    public void A_release_after_the_pressed_object_is_gone_is_dropped()
    {
        var b = new Board();
        using var _ = b.Host;
        b.Down(Vector3.Zero);
        // Destroyed between press and release, while it is still the pressed object.
        b.Part.DestroyNow();
        b.Up(Vector3.Zero);
        Assert.Equal(["part down"], b.Log);
        Assert.Null(b.Host.World.Physics.PressedObject);
    }

    [Fact]
    public void Without_a_main_camera_presses_go_nowhere()
    {
        var b = new Board();
        using var _ = b.Host;
        var screen = b.ScreenOf(Vector3.Zero);
        // The camera component stays; losing the tag is enough for presses to reach nothing.
        b.Cam.Owner.Tag = "Untagged";
        b.Host.Tap(screen.X, screen.Y);
        Assert.Empty(b.Log);
    }
}
