/*
 * Checks the arithmetic between local and world space: parent and child poses, reparenting,
 * orbiting a point and looking at one. Objects are made in an empty headless scene and the results
 * are read at once, without a Step. The expected figures use +z as forward, and a yaw of 90
 * degrees that turns +z to +x.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Rounding in rotations and matrices rules out exact equality, so a distance below 0.0001
    /// counts as the same point.
    /// </summary>
    private static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");

    [Fact]
    public void Child_follows_parent_position_rotation_and_scale()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Scale, then rotation, then translation: (0, 0, 1) becomes (0, 0, 2), then (2, 0, 0),
        // then (3, 2, 3).
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // A direction is only rotated and keeps length 1; a vector is scaled as well and gets
        // length 2.
        Near(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), parent.Transform.TransformVector(Vector3.UnitZ));

        var m = child.Transform.LocalToWorld;
        Near(child.Transform.Position, Vector3.Transform(Vector3.Zero, m));
        Near(Vector3.Zero, Vector3.Transform(child.Transform.Position, child.Transform.WorldToLocal));

        // Setting the world position of a child writes the right local position.
        child.Transform.Position = new Vector3(1, 2, 5);
        // The offset from the parent is (0, 0, 2); undoing the yaw gives (-2, 0, 0) and undoing
        // the scale (-1, 0, 0).
        Near(new Vector3(-1, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 1, 1);
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        // World (1, 1, 1) minus the parent's (10, 0, 0).
        Near(new Vector3(-9, 1, 1), b.Transform.LocalPosition);
        b.Transform.SetParent(null, keepWorld: false);
        // With keepWorld false the local numbers stay and become the world position, so the object
        // jumps.
        Near(new Vector3(-9, 1, 1), b.Transform.Position);
        Assert.Contains(b, host.World.Scenes.Active.Roots);
    }

    [Fact]
    public void Rotate_around_and_look_at()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(0, 0, 1);
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(1, 0, 0), o.Transform.Position);
        // RotateAround turns the object itself as well as moving it.
        Near(Vector3.UnitX, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, o.Transform.Forward);
        Assert.Equal(0f, o.Transform.EulerAngles.Y, 3);
    }
}
