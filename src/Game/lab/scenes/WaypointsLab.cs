/*
 * Builds a demo scene entirely from code and keeps no state of its own: the motion comes from the
 * components attached here, and this class only places objects and sets their fields. Build first
 * sets up the view, light, hint and floor, then runs one builder per group of exhibits.
 * BuildLeader has to come before BuildFollowers, because the transform it returns is handed to the
 * smoothed follower and the looker. The x and z followers depend on it too, but only through the
 * "Iron" tag on the leader's rig.
 */
using System;
using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Lab;

/// <summary>
/// The behaviours that move without input: five walkers round a five-corner loop, a leader
/// orbiting a post with followers on x only, on z only and on all axes (smoothed), a looker
/// turning after the leader, and two spinners (one about its collider's centre, one about a post).
/// </summary>
public static class WaypointsLab
{
    private const int Corners = 5;
    private const float LoopRadius = 2.3f;
    private static readonly Vector3 LoopCentre = new(0f, 0f, 3f);
    /// <summary>
    /// The leader starts 1.8 from this point, so a circle of that radius reaches z = -0.8. The
    /// loop's nearest corners lie at z = 3 + 2.3 · cos 144° ≈ 1.14, which keeps the two exhibits
    /// apart.
    /// </summary>
    private static readonly Vector3 OrbitPost = new(0f, 0f, -2.6f);

    public static void Build(Scene scene)
    {
        LabStage.Camera(new Vector3(0f, 14.5f, -14f), new Vector3(0f, 0f, -1.8f));
        LabStage.Sun();
        KitLabStage.Hint("Nothing to press: everything here moves by itself");
        // Centred at z = -1.4 because the exhibits run from the paddle at z = -7.8 to the first
        // waypoint at z = 5.3. Check the size and centre when placing anything further out.
        LabStage.Floor(new Vector2(8.4f, 15.6f)).Transform.Position = new Vector3(0f, -0.25f, -1.4f);

        BuildLoop();
        var leader = BuildLeader();
        BuildFollowers(leader);
        BuildSpinners();
    }

    private static void BuildLoop()
    {
        var loop = new SceneObject("Loop").AddComponent<Waypoints>();
        for (int i = 0; i < Corners; i++)
        {
            // Dividing by Corners keeps the last corner from landing on the first. Corner 0 has
            // angle 0 and sits at (0, 0, 5.3); corner 1, at 72°, sits near (2.19, 0, 3.71).
            float a = MathF.PI * 2f * i / Corners;
            var at = LoopCentre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * LoopRadius;
            var corner = LabStage.Shape($"Waypoint {i}", Primitives.Cylinder, at, new Vector3(0.35f, 0.04f, 0.35f), KitLabStage.Muted);
            loop.waypoints.Add(corner.Transform);
        }
        // Walkers are boxes with a nose, so their facing shows.
        var walker = SceneObject.CreateTemplate("Walker");
        KitLabStage.Box("Body", new Vector3(0f, 0.3f, 0f), new Vector3(0.45f, 0.45f, 0.6f), KitLabStage.Coral, walker.Transform);
        KitLabStage.Box("Nose", new Vector3(0f, 0.3f, 0.4f), new Vector3(0.2f, 0.2f, 0.25f), KitLabStage.Gold, walker.Transform);
        loop.objectTemplate = walker;
        loop.speed = 1.6f;
        // Independent of Corners, although both are 5. The label below spells the number out, so
        // change the two together.
        loop.numberOfObjects = 5;
        KitLabStage.Label(loop.waypoints[0], "loop: 5 copies", new Vector3(0f, 1.1f, 0.6f));
    }

    private static Transform BuildLeader()
    {
        LabStage.Shape("Orbit post", Primitives.Cylinder, OrbitPost + new Vector3(0f, 0.25f, 0f), new Vector3(0.2f, 0.25f, 0.2f), KitLabStage.Muted);
        // Followers that set no target follow the first child of the object tagged "Iron".
        var rig = new SceneObject("Leader rig") { Tag = "Iron" };
        var leader = LabStage.Shape("Leader", Primitives.Sphere, OrbitPost + new Vector3(1.8f, 0.4f, 0f), new Vector3(0.6f), KitLabStage.Gold);
        // Makes the leader the rig's first child, which the tag lookup relies on. The rig stays at
        // the world origin, so the leader's local and world positions agree.
        leader.Transform.SetParent(rig.Transform);
        var orbit = leader.AddComponent<RotateAroundPoint>();
        orbit.turnRate = 1.2f;
        // An empty object marks the pivot at y = 0, since the visible post is centred 0.25 higher.
        var centre = new SceneObject("Orbit centre");
        centre.Transform.Position = OrbitPost;
        orbit.point = centre.Transform;
        KitLabStage.Label(leader.Transform, "leader", new Vector3(0f, 0.8f, 0f), 30f);
        return leader.Transform;
    }

    private static void BuildFollowers(Transform leader)
    {
        var onX = KitLabStage.Box("Follow x", new Vector3(0f, 0.25f, -6.6f), new Vector3(0.5f), KitLabStage.Teal);
        // FollowingObject stays unset here and on the z follower, so both need the tagged rig.
        var x = onX.AddComponent<FollowScript>();
        x.XAxis = true;
        x.dampening = 0.15f;
        KitLabStage.Label(onX.Transform, "follows x", new Vector3(0f, 0.7f, 0f));

        var onZ = KitLabStage.Box("Follow z", new Vector3(-3.3f, 0.25f, -2.6f), new Vector3(0.5f), KitLabStage.Teal);
        var z = onZ.AddComponent<FollowScript>();
        z.ZAxis = true;
        z.dampening = 0.15f;
        KitLabStage.Label(onZ.Transform, "follows z", new Vector3(0f, 0.7f, 0f));

        var trail = KitLabStage.Box("Follow all", OrbitPost + new Vector3(0f, 1.4f, 0f), new Vector3(0.35f), KitLabStage.Violet);
        var all = trail.AddComponent<FollowScript>();
        all.FollowingObject = leader.Object;
        all.XAxis = all.YAxis = all.ZAxis = true;
        all.YOffset = 0.9f;
        all.dampening = 0.6f;
        KitLabStage.Label(trail.Transform, "follows all, smoothed", new Vector3(0f, 0.55f, 0f), 28f);

        var looker = new SceneObject("Looker");
        looker.Transform.Position = new Vector3(3f, 0.4f, -4f);
        // Head and beak are children of an empty object, so turning that object carries both; the
        // beak points along its +z.
        KitLabStage.Box("Head", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), KitLabStage.Ink, looker.Transform);
        KitLabStage.Box("Beak", new Vector3(0f, 0f, 0.45f), new Vector3(0.16f, 0.16f, 0.5f), KitLabStage.Coral, looker.Transform);
        var look = looker.AddComponent<LookAtScript>();
        look.m_Target = leader;
        look.m_Speed = 4f;
        KitLabStage.Label(looker.Transform, "looks at leader", new Vector3(0f, 0.75f, 0f));
    }

    private static void BuildSpinners()
    {
        // The paddle's collider sits off its origin, so it spins about the collider, not the origin.
        var paddle = new SceneObject("Paddle");
        paddle.Transform.Position = new Vector3(-2.9f, 0.3f, -7.8f);
        var blade = KitLabStage.Box("Blade", new Vector3(0.6f, 0f, 0f), new Vector3(1.1f, 0.3f, 0.3f), KitLabStage.Gold, paddle.Transform);
        // The collider belongs to the child while the rotator goes on the paddle, so the pivot is
        // the blade's centre at x = -2.9 + 0.6 = -2.3.
        blade.AddComponent<BoxCollider>();
        paddle.AddComponent<ObjectRotatorScript>().turnRate = 3f;
        KitLabStage.Label(blade.Transform, "spins about its collider", new Vector3(0f, 0.7f, 0f), 28f);

        var post = LabStage.Shape("Moon post", Primitives.Cylinder, new Vector3(3.3f, 0.3f, 1.4f), new Vector3(0.25f, 0.3f, 0.25f), KitLabStage.Muted);
        var moon = LabStage.Shape("Moon", Primitives.Sphere, new Vector3(3.3f, 0.4f, 2.1f), new Vector3(0.35f), KitLabStage.Ink);
        var spin = moon.AddComponent<RotateAroundPoint>();
        // The negative rate turns the moon the opposite way to the leader, about twice as fast
        // (2.5 against 1.2).
        spin.turnRate = -2.5f;
        spin.point = post.Transform;
        KitLabStage.Label(post.Transform, "spins about a point", new Vector3(0f, 0.9f, 0f), 28f);
    }
}
