/*
 * Runs the lab's scene builders in a headless host and checks them from outside, finding objects
 * by name and reading their poses and text. Two tests drag the pointer across the scene; the third
 * only lets time pass. Renaming an object in a lab scene breaks the lookups here.
 */
using System.Numerics;
using Engine;
using Game.Kit;
using Game.Lab;
using Xunit;

namespace Game.Tests.Kit;

/// <summary>The lab's kit scenes run and show what their labels say.</summary>
public class KitLabSceneTests
{
    private static HeadlessHost Run(System.Action<Scene> build) => HeadlessHost.WithScene(build);

    /// <summary>
    /// The null-forgiving lookup means a missing name ends the test with a null reference, not a
    /// failed assertion.
    /// </summary>
    private static Transform Find(HeadlessHost host, string name) => host.World.FindByName(name)!.Transform;

    [Fact]
    public void Pointer_movers_a_swipe_is_read_out_and_a_drag_from_the_dial_turns_it_and_keeps_the_clamped_block_in_its_box()
    {
        using var host = Run(PointerMoversLab.Build);
        host.Step();
        // The finger goes 120 pixels straight left, hence the 180° in the read-out.
        host.Drag(new Vector2(300f, 150f), new Vector2(180f, 150f), 4);
        var text = host.World.FindByName("Swipe read-out")!.GetComponent<KitLabSwipeReadout>()!.text!;
        Assert.Equal("Swipe: left (180°)", text.Text);

        var dial = Find(host, "Dial");
        var dialStart = dial.Rotation;
        // The dial's pixel comes from the main camera, so the drag starts on it wherever the lab
        // places it.
        var start = KitFixture.Screen(dial.Position);
        host.Drag(start, start + new Vector2(-300f, -400f), 30);
        Assert.True(MathX.Angle(dialStart, dial.Rotation) > 10f, "the dial turned");
        var block = Find(host, "Clamped block").Position;
        Assert.Equal(0.6f, block.X, 3);
        Assert.Equal(1.6f, block.Y, 3);
    }

    [Fact]
    public void Joystick_movers_the_corner_stick_turns_the_arrow_and_other_presses_move_the_ball()
    {
        using var host = Run(JoystickMoversLab.Build);
        host.Step();
        var character = Find(host, "Character");
        var ball = Find(host, "Ball");
        var ballStart = ball.Position;
        // Layout is brought up to date before the ring's screen rectangle is read, as the drag is
        // aimed from it.
        host.World.Canvases.LayoutAll();
        var ring = host.World.FindByName("Ring")!.GetComponent<RectTransform>()!.GetScreenRect();
        // Stick pushed to the right: the arrow turns toward −90°.
        host.Drag(ring.Center, ring.Center + new Vector2(ring.Width, 0f), 60);
        // −90° reads as 270°, with 30° allowed either way.
        Assert.InRange(character.EulerAngles.Z, 240f, 300f);
        Assert.Equal(ballStart, ball.Position);

        var z = character.EulerAngles.Z;
        host.Drag(new Vector2(300f, 600f), new Vector2(400f, 600f), 30);
        Assert.True(ball.Position.X > ballStart.X + 0.5f, "the ball went right");
        Assert.Equal(z, character.EulerAngles.Z, 3);
    }

    [Fact]
    public void Waypoints_and_followers_five_walkers_go_round_and_the_followers_keep_to_their_axes()
    {
        using var host = Run(WaypointsLab.Build);
        host.StepSeconds(12f);
        var loop = host.World.FindByName("Loop")!.GetComponent<Waypoints>()!;
        Assert.Equal(5, loop.Objects.Count);
        var leader = Find(host, "Leader").Position;
        var onX = Find(host, "Follow x").Position;
        var onZ = Find(host, "Follow z").Position;
        Assert.Equal(-6.6f, onX.Z, 3);
        Assert.Equal(-3.3f, onZ.X, 3);
        Assert.InRange(onX.X - leader.X, -0.6f, 0.6f);
        Assert.InRange(onZ.Z - leader.Z, -0.6f, 0.6f);
    }
}
