using System;
using System.Numerics;
using Engine;
using Game.Lab;
using Xunit;

namespace Game.Tests.Kit;

public class KitAllocationTests
{
    public static TheoryData<string> Scenes => new() { "pointer", "joystick", "waypoints" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Kit_scenes_allocate_nothing_per_frame_while_in_use(string scene)
    {
        Action<Scene> build = scene switch
        {
            "pointer" => PointerMoversLab.Build,
            "joystick" => JoystickMoversLab.Build,
            _ => WaypointsLab.Build,
        };
        using var host = HeadlessHost.WithScene(build);
        // A press held and moved in circles for the whole run (the walkers are all out after 10 s).
        var centre = new Vector2(300f, 560f);
        if (scene == "joystick")
        {
            // On the corner stick; the lab's own read-out writes a new text whenever the values change, so it is left out.
            host.World.FindByName("Press router")!.GetComponent<KitLabStickRouter>()!.text = null;
            centre = new Vector2(140f, 250f);
        }
        host.Input.Down(0, centre.X, centre.Y);
        for (int f = 1; f < 1200; f++)
        {
            var p = centre + 60f * new Vector2(MathF.Cos(f * 0.05f), MathF.Sin(f * 0.05f));
            host.Input.Move(f, p.X, p.Y);
        }
        host.Step(800);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        if (scene == "joystick") Assert.True(host.World.FindObjectOfType<Joystick>()!.IsHeld);
    }
}
