/*
 * Checks that a trigger and a second collider report each other exactly when their shapes meet,
 * for boxes, spheres, capsules and mesh bounds. Cases maps a name to two actions that shape the
 * objects and to the expected answer; CaseNames passes the names to the single test, which looks
 * the case up again. The test builds both objects, steps once and compares the recorded messages
 * and the world's trigger pair count. Shapes that only touch count as meeting. To add a case, add
 * an entry to the dictionary.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class OverlapTests
{
    /// <summary>Second shape of each case; the first is always a trigger box of size 2 at the origin, unless the case makes its own.</summary>
    private static readonly Dictionary<string, (Action<SceneObject> first, Action<SceneObject> second, bool overlap)> Cases = new()
    {
        ["box/box overlapping"] = (UnitBox, o => { o.Transform.Position = new(1.5f, 0, 0); Box(o, new(2, 2, 2)); }, true),
        ["box/box apart"] = (UnitBox, o => { o.Transform.Position = new(2.1f, 0, 0); Box(o, new(2, 2, 2)); }, false),
        ["box/box touching faces"] = (UnitBox, o => { o.Transform.Position = new(2f, 0, 0); Box(o, new(2, 2, 2)); }, true),
        ["box/box touching edges"] = (UnitBox, o => { o.Transform.Position = new(2f, 2f, 0); Box(o, new(2, 2, 2)); }, true),
        ["box/box turned corner reaches"] = (UnitBox, o =>
        {
            // Turned 45°, the box reaches √2 = 1.414 towards the first one, to x = 0.886, which is
            // inside its face at 1. Unturned it would stop at 1.3 and miss.
            o.Transform.Position = new(2.3f, 0, 0);
            o.Transform.EulerAngles = new(0, 45, 0);
            Box(o, new(2, 2, 2));
        }, true),
        ["box/box turned, bounds overlap but faces apart"] = (o =>
        {
            // The turned box reaches 1.414 along x and y, past the other's near edges at 0.9, so
            // the bounds overlap. Its slanted face runs along x + y = 1.414, though, while the
            // other's nearest corner has 0.9 + 0.9 = 1.8.
            o.Transform.EulerAngles = new(0, 0, 45);
            Box(o, new(2, 2, 2), trigger: true);
        }, o => { o.Transform.Position = new(1.9f, 1.9f, 0); Box(o, new(2, 2, 2)); }, false),
        ["box/sphere into a face"] = (UnitBox, o => { o.Transform.Position = new(1.4f, 0, 0); Sphere(o, 0.5f); }, true),
        ["box/sphere touching a face"] = (UnitBox, o => { o.Transform.Position = new(1.5f, 0, 0); Sphere(o, 0.5f); }, true),
        ["box/sphere off a corner"] = (UnitBox, o => { o.Transform.Position = new(1.4f, 1.4f, 0); Sphere(o, 0.5f); }, false),
        ["box/sphere inside"] = (UnitBox, o => Sphere(o, 0.2f), true),
        ["scaled box/sphere"] = (o =>
        {
            // Scaling stretches the unit box to x = 1.5, and the sphere begins at 1.9 - 0.5 = 1.4.
            // Ignoring the scale would end the box at 0.5 and miss.
            o.Transform.LocalScale = new(3, 1, 1);
            Box(o, Vector3.One, trigger: true);
        }, o => { o.Transform.Position = new(1.9f, 0, 0); Sphere(o, 0.5f); }, true),
        ["sphere/sphere just overlapping"] = (o => Sphere(o, 0.5f, trigger: true), o => { o.Transform.Position = new(0.99f, 0, 0); Sphere(o, 0.5f); }, true),
        ["sphere/sphere just apart"] = (o => Sphere(o, 0.5f, trigger: true), o => { o.Transform.Position = new(1.01f, 0, 0); Sphere(o, 0.5f); }, false),
        ["sphere/capsule beside the side"] = (Capsule(Axis.Y), o => { o.Transform.Position = new(0.9f, 1.4f, 0); Sphere(o, 0.5f); }, true),
        ["sphere/capsule touching the side"] = (Capsule(Axis.Y), o => { o.Transform.Position = new(1f, 0, 0); Sphere(o, 0.5f); }, true),
        ["sphere/capsule off the rounded end"] = (Capsule(Axis.Y), o => { o.Transform.Position = new(0.75f, 2.25f, 0); Sphere(o, 0.5f); }, false),
        ["sphere/capsule along x"] = (Capsule(Axis.X), o => { o.Transform.Position = new(2.4f, 0, 0); Sphere(o, 0.5f); }, true),
        ["sphere/capsule along y, same place"] = (Capsule(Axis.Y), o => { o.Transform.Position = new(2.4f, 0, 0); Sphere(o, 0.5f); }, false),
        ["capsule lying on a box"] = (UnitBox, o =>
        {
            // The box's top is at y = 1 and the capsule's axis lies at 1.4. The radius is left as
            // the component sets it, so this case needs that to be at least 0.4.
            o.Transform.Position = new(0, 1.4f, 0);
            o.Transform.EulerAngles = new(0, 0, 90);
            var c = o.AddComponent<CapsuleCollider>();
            c.Height = 4f;
        }, true),
        ["mesh bounds/sphere"] = (o =>
        {
            var m = o.AddComponent<MeshCollider>();
            // The bounds' centre is offset, so they span y from 0 to 2 and meet the sphere, whose
            // lowest point is 1.9. Centred on the object they would end at 1.
            m.MeshBounds = new Bounds(new Vector3(0, 1, 0), new Vector3(2, 2, 2));
            m.IsTrigger = true;
        }, o => { o.Transform.Position = new(0, 2.4f, 0); Sphere(o, 0.5f); }, true),
    };

    /// <summary>
    /// Spans -1 to 1 on each axis, so a second box of size 2 touches it at a distance of 2, and a
    /// sphere of radius 0.5 at 1.5.
    /// </summary>
    private static void UnitBox(SceneObject o) => Box(o, new Vector3(2, 2, 2), trigger: true);

    /// <summary>A trigger capsule of radius 0.5 and height 4 along <paramref name="axis"/>.</summary>
    private static Action<SceneObject> Capsule(Axis axis) => o =>
    {
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.5f;
        // The height includes the rounded ends, so the inner segment runs from -1.5 to 1.5. A
        // sphere of radius 0.5 meets the capsule within 1 of that segment: at (0.75, 2.25) the
        // distance to (0, 1.5) is 1.06, hence apart.
        c.Height = 4f;
        c.Direction = axis;
        c.IsTrigger = true;
    };

    public static TheoryData<string> CaseNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Overlap_is_reported_to_both_sides_exactly_when_the_shapes_meet(string name)
    {
        var (first, second, overlap) = Cases[name];
        var log = new List<string>();
        using var host = Host(_ =>
        {
            var a = new SceneObject("a");
            first(a);
            Record(a, log);
            var b = new SceneObject("b");
            second(b);
            Record(b, log);
        });
        host.Step();
        // One trigger of the two is enough for both objects to be told, and the order is checked
        // too: a, created first, reports first. The two messages still count as a single pair
        // below.
        Assert.Equal(overlap ? ["a enter b", "b enter a"] : [], log);
        Assert.Equal(overlap ? 1 : 0, host.World.Physics.TriggerPairCount);
    }
}
